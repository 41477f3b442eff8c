/*
 * Feeds generated and damaged JSON to the native message receiver and checks that nothing throws,
 * that nothing is paid without a reward message and that the supervisor keeps its state. The
 * generators build on each other: Value gives single texts, ObjectText joins them to keys, and
 * Message mixes whole, cut and altered objects with loose text. Each sampling test sends its
 * messages to one rig on one thread, so the effect of a message carries over to the next.
 */
using Beltworks.Engine;
using CommonWorkFlow;
using CsCheck;

namespace GameTests;

/// <summary>Thousands of random and damaged native messages: the game keeps running and its state stays as it was.</summary>
public class MessageFuzzTests : IDisposable
{
    readonly PlatformRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Static fields are initialised in the order they are written, so Keys and Value must stay
    /// above ObjectText, and ObjectText above Message. Otherwise a null would be built into the
    /// generators.
    /// </summary>
    static readonly string[] Keys = ["function", "msgType", "adType", "adPlace", "hasAd", "reward", "adPlayStatus", "x"];

    /// <summary>JSON-ish values: right and wrong types, out of range numbers, nesting, and broken text.</summary>
    static readonly Gen<string> Value = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e999"),
        Gen.Const("true"), Gen.Const("false"), Gen.Const("null"), Gen.Const("[]"), Gen.Const("{}"),
        Gen.Const("\"receivedAdMsg\""), Gen.Const("\"\\u0000\""), Gen.Const("\"\\ud800\""),
        Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s)),
        Gen.Const("[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]"),
        Gen.Const("tru"), Gen.Const("\"unterminated"));

    /// <summary>
    /// Joins zero to eight pairs. Keys are drawn independently, so one can occur twice, and values
    /// go in raw, so a broken value breaks the whole object.
    /// </summary>
    static readonly Gen<string> ObjectText =
        Gen.Select(Gen.Int[0, Keys.Length - 1].Select(i => Keys[i]), Value, (k, v) => "\"" + k + "\":" + v).Array[0, 8]
            .Select(pairs => "{" + string.Join(",", pairs) + "}");

    /// <summary>Objects of the message's keys, then the same texts cut, spliced or swapped for random text.</summary>
    static readonly Gen<string> Message = Gen.OneOf(
        ObjectText,
        Gen.Select(ObjectText, Gen.Int[0, 200], (t, n) => t[..Math.Min(n, t.Length)]),
        Gen.Select(ObjectText, Gen.Char, Gen.Int[0, 200], (t, c, n) => t.Insert(Math.Min(n, t.Length), c.ToString())),
        Gen.String,
        Value);

    (bool, bool, bool, bool, bool, int) State()
    {
        // The tuple compares by value, so one comparison covers the five flags and the place. The
        // pending callback is not part of it and has to be checked apart.
        var a = rig.ads;
        return (a.m_HasVideoADS, a.m_HasVideoADS_2, a.m_HasScreenADS, a.m_HasBanner, a.m_ADSPlaying, a.m_AdPlace);
    }

    [Fact]
    public void Random_and_malformed_messages_never_throw_and_never_pay()
    {
        int paid = 0;
        // A callback must be pending, or a message that pays wrongly would go unnoticed.
        rig.ads.ShowADS(2, 1000, () => paid++);
        Message.Sample(json =>
        {
            // Anything that would be a well-formed reward with a non-zero reward may pay: count those apart.
            bool couldPay = LooksLikeAReward(json);
            int before = paid;
            rig.Send(json);
            if (paid != before)
            {
                // Returning false fails the sample. The reverse case, a possible reward that does
                // not pay, is accepted, because the receiver also drops messages that
                // LooksLikeAReward lets through, such as one with a duplicate key.
                if (!couldPay) return false;
                // The payment used up the callback, so a new request is needed for the messages
                // that follow.
                rig.ads.ShowADS(2, 1000, () => paid++);
            }
            return true;
        }, iter: 4000, threads: 1);
        rig.host.Step(5);
        Assert.False(rig.ads.IsDestroyed);
    }

    [Theory]
    // a lone surrogate escape parses as JSON but throws when read or written out as a string
    [InlineData("{\"function\":\"\\ud800\"}", "\"function\" is not a readable text")]
    [InlineData("{\"function\":\"receivedAdMsg\",\"msgType\":\"\\ud800\",\"adType\":2}", "\"msgType\" is not a whole number: (a text with a broken escape)")]
    public void A_text_with_a_broken_escape_is_dropped_with_its_reason(string json, string reason)
    {
        using var log = new Beltworks.TestSupport.LogCapture();
        var before = State();
        rig.Send(json);
        rig.host.Step();
        Assert.Single(log.Containing("native message dropped: " + reason));
        Assert.Equal(before, State());
    }

    [Fact]
    public void Messages_for_other_functions_or_of_the_wrong_shape_leave_the_state_unchanged()
    {
        rig.ads.ShowADS(2, 1000, () => throw new InvalidOperationException("must not run"));
        var before = State();
        var callback = rig.ads._isfinish;
        // The filters take out texts that may rightly change the state: objects naming the ad
        // function, and loose strings that begin like an object.
        Gen.OneOf(
            ObjectText.Where(t => !t.Contains("\"function\":\"receivedAdMsg\"")),
            Gen.String.Where(t => !t.TrimStart().StartsWith('{')),
            Value)
        .Sample(json =>
        {
            rig.Send(json);
            return State() == before && rig.ads._isfinish == callback;
        }, iter: 3000, threads: 1);
        rig.host.Step(5);
    }

    /// <summary>
    /// True for msgType 1 with a reward other than 0, or for msgType 2 with adType 1, since a
    /// closed full screen ad pays too. Text that does not parse, or is not an object, gives false.
    /// </summary>
    static bool LooksLikeAReward(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var r = doc.RootElement;
            if (r.ValueKind != System.Text.Json.JsonValueKind.Object) return false;
            // A missing key, a text, a fraction or a number beyond the int range reads as 0, which
            // matches none of the conditions below.
            int Int(string key) =>
                r.TryGetProperty(key, out var e) && e.ValueKind == System.Text.Json.JsonValueKind.Number && e.TryGetInt32(out var v) ? v : 0;
            bool rewardMsg = Int("msgType") == 1 && Int("reward") != 0;
            bool closedScreenAd = Int("msgType") == 2 && Int("adType") == 1;
            // The name is searched in the raw text because reading a broken escape as a string
            // throws InvalidOperationException, which the catch below does not cover.
            return (rewardMsg || closedScreenAd) && json.Contains("\"function\":\"receivedAdMsg\"");
        }
        catch (System.Text.Json.JsonException) { return false; }
    }
}
