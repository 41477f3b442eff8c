using System.Globalization;
using System.Numerics;

namespace Beltworks.Engine;

/// <summary>
/// Plays a recording through the <see cref="FrameLoop"/> in place of the host's clock and input: each frame
/// gets the recorded frame time, clock, pointer, keys, wheel, controller, screen size, focus and pause, and
/// the world the recorded answers from outside. After each frame that holds a state hash the world's own
/// (<see cref="StateProbe"/>) is compared with it; the first that differs stops the replay with the frame
/// and the parts that differ (<see cref="Mismatch"/>). The host still shows the frames (or not).
/// </summary>
public sealed class TapePlayer : Outside.IPassage
{
    readonly Tape tape;
    readonly TapeCodec codec;
    TapeReader reader;
    readonly TapeFrame next = new(), current = new();
    bool hasNext, ended;
    int answerAt;
    DateTime clock;
    readonly ReplayGamepad pad = new();

    sealed class PlayerState { public TapePlayer? current; }

    /// <summary>The replay this world plays (set by <see cref="Prepare"/>); a frame loop made in the world plays it.</summary>
    public static TapePlayer? Current => PerContext<PlayerState>.Get().current;

    /// <summary>How fast a host that paces itself shows the replay (1: as recorded; 0: as fast as it goes).</summary>
    public float Speed { get; set; } = 1;

    /// <summary>The first difference, in words, or null while the replay matches.</summary>
    public string? Mismatch { get; private set; }
    /// <summary>The frame (1 = the recording's first) where the replay first differed, or 0.</summary>
    public int MismatchFrame { get; private set; }
    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }
    /// <summary>State hashes compared so far (all matched, unless <see cref="Mismatch"/> is set).</summary>
    public int HashesChecked { get; private set; }
    /// <summary>Every recorded frame has been played.</summary>
    public bool Done => ended;
    public Tape Tape => tape;

    /// <summary>Why the replay must end now: the end of the recording, or the first difference; null to go on.</summary>
    public string? StopReason =>
        Mismatch != null ? "the replay differs from the recording" : ended ? $"the recording ends ({FramesPlayed:N0} frames)" : null;

    /// <summary>A replay of <paramref name="tape"/>; one that does not begin at its run's start is refused.</summary>
    public TapePlayer(Tape tape)
    {
        if (tape.FirstFrame > 0)
            throw new TapeException($"it begins {tape.FirstFrame:N0} frames into its run (the recording kept only the last part of a long run), so it cannot be replayed from the state it started from");
        this.tape = tape;
        codec = new TapeCodec(tape.Start.Width, tape.Start.Height);
        reader = new TapeReader(tape.Body, 0, tape.Body.Length);
    }

    /// <summary>
    /// Sets the current world as the recording began, before its first scene is built: the random seed, the
    /// clock, the machine's language, region and network, the screen's size; the controller and the answers
    /// from outside come from the recording from now on.
    /// </summary>
    public void Prepare()
    {
        Rng.Seed(tape.Start.Seed);
        clock = tape.Start.Clock;
        Clock.Set(clock);
        Device.Override(tape.Start.Culture, tape.Start.Region, tape.Start.Network);
        UseCulture(tape.Start.FormatCulture);
        Screen.SetSize(tape.Start.Width, tape.Start.Height);
        Input.Gamepad = pad;
        Outside.Passage = this;
        PerContext<PlayerState>.Get().current = this;
        if (TimeZoneInfo.Local.Id != tape.Start.TimeZone)
            Log.Warn($"replay: the recording was made in the time zone {tape.Start.TimeZone}, this machine is in {TimeZoneInfo.Local.Id}: calendar days may differ");
        ReadNext();
    }

    /// <summary>Numbers and day texts as the recording wrote them (a calendar of another culture makes other days).</summary>
    static void UseCulture(string name)
    {
        if (CultureInfo.CurrentCulture.Name == name) return;
        try { CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { Log.Warn($"replay: the recording's culture \"{name}\" is not on this machine; numbers and days may be written otherwise"); }
    }

    void ReadNext()
    {
        hasNext = !reader.AtEnd;
        if (hasNext) codec.Decode(ref reader, next);
        answerAt = 0;
    }

    string? Outside.IPassage.Pass(string? live)
    {
        if (ended || Mismatch != null) return live;
        if (!hasNext || answerAt >= next.Answers.Count)
        {
            Differ(FramesPlayed + 1, $"frame {FramesPlayed + 1:N0}: the game asked outside (the native layer or the clipboard) for one more answer than the recording holds");
            return live;
        }
        return next.Answers[answerAt++];
    }

    /// <summary>The frame's recorded time; the clock is set to the frame's.</summary>
    internal float FrameStart()
    {
        if (!hasNext) { ended = true; return 0; }
        float dt = next.Dt;
        clock += TimeSpan.FromSeconds(dt);
        if (next.ClockJump != 0) clock += TimeSpan.FromTicks(next.ClockJump);
        Clock.Set(clock);
        return dt;
    }

    /// <summary>The frame's recorded input, in place of the host's.</summary>
    internal void ReadInput()
    {
        if (!hasNext) return;
        var f = next;
        Input.ClearFed();
        Input.Feed(f.Position, f.Down, f.Wheel);
        Input.FeedKeyMasks(f.Keys, f.Held);
        Input.FeedModifiers(f.Ctrl, f.Alt, f.Shift);
        if (f.Back) Input.FeedBack();
        Screen.SetSize(f.Width, f.Height);
        pad.Set(f.PadConnected, f.PadHeld);
        if (f.PauseFirst && f.Pause is bool p0) Application.RaisePause(p0);
        if (f.Focus is bool focus) Application.RaiseFocus(focus);
        if (!f.PauseFirst && f.Pause is bool p1) Application.RaisePause(p1);
    }

    /// <summary>After the frame: its hash compared with the recorded one; the next frame read.</summary>
    internal void FrameEnd()
    {
        if (!hasNext || Mismatch != null) return;
        FramesPlayed++;
        // swap: the frame just played is kept for its hash while the next one is read
        CopyHash(next, current);
        if (answerAt < next.Answers.Count)
            Differ(FramesPlayed, $"frame {FramesPlayed:N0}: the game asked outside for {answerAt} answers where the recording holds {next.Answers.Count}");
        if (current.HashParts > 0 && Mismatch == null) Compare(current);
        ReadNext();
        if (!hasNext) ended = true;
    }

    static void CopyHash(TapeFrame from, TapeFrame to)
    {
        to.HashParts = from.HashParts;
        Array.Copy(from.Hash, to.Hash, from.HashParts);
    }

    void Compare(TapeFrame recorded)
    {
        Span<uint> parts = stackalloc uint[TapeFrame.MaxHashParts];
        int n = StateProbe.Take(parts);
        HashesChecked++;
        if (n == recorded.HashParts && parts[..n].SequenceEqual(recorded.Hash.AsSpan(0, n))) return;
        string what;
        if (n != recorded.HashParts)
            what = n == 0 ? "the game has no state to compare yet" : $"the state has {n} parts here and {recorded.HashParts} in the recording";
        else
        {
            var names = StateProbe.Names;
            var differ = new List<string>();
            for (int i = 0; i < n; i++) if (parts[i] != recorded.Hash[i]) differ.Add(i < names.Count ? names[i] : $"part {i}");
            what = string.Join(", ", differ) + (differ.Count == 1 ? " differs" : " differ");
        }
        var told = StateProbe.Describe();
        Differ(FramesPlayed, $"frame {FramesPlayed:N0} (game second {(int)Time.GameTime:N0}): {what}{(told.Length > 0 ? $"; the replayed state: {told}" : "")}");
    }

    void Differ(int frame, string what)
    {
        if (Mismatch != null) return;
        MismatchFrame = Math.Max(1, frame);
        Mismatch = $"the replay differs from the recording at {what}";
        Log.Error("replay: " + Mismatch);
    }

    /// <summary>The controller as the recording read it: its held buttons (the stick already turned into the D-pad).</summary>
    sealed class ReplayGamepad : IGamepad
    {
        uint held;
        public bool Connected { get; private set; }
        public void Set(bool connected, uint buttons) { Connected = connected; held = buttons; }
        public bool IsDown(PadButton button) => (held & (1u << (int)button)) != 0;
        public Vector2 LeftStick => Vector2.Zero;
    }
}
