/*
 * Checks that a recorded run replays exactly. Record lets ReplayPlay act on one host and returns
 * the tape after a trip through its bytes; Replay feeds a tape to a second host until the player
 * gives a StopReason. The tests then read Mismatch, Done and the counts from the player. In both
 * helpers the recorder or player is attached before the main scene loads, so that the tape and its
 * replay begin at the same first frame.
 */
using Beltworks.Engine;

namespace GameTests;

/// <summary>
/// A run recorded on the headless host and played again on another: the same state's hashes every game
/// second, with steady and with uneven frame times; a change of the economy during the replay stops it at
/// the first second that differs; damaged and foreign recordings are refused.
/// </summary>
public class ReplayTests
{
    const float Minutes = 10;
    static readonly float[] Steady = { 1f / 60f };
    /// <summary>
    /// Used in turn and over again; they run from 1/144 to 1/20 of a second, so a replay that
    /// assumed a fixed frame time would drift.
    /// </summary>
    static readonly float[] Uneven = { 1f / 60f, 1f / 30f, 1f / 144f, 0.05f, 1f / 90f, 0.021f, 1f / 60f, 0.0333f };

    internal static (Tape tape, ReplayPlay play) Record(float[] frameTimes, float gameSeconds)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        GameScenes.Register(GameTestScreens.OutsideEu);
        // Has to come before play.Run, which loads the first scene: a recording without the run's
        // start cannot be replayed.
        var recorder = host.Record(seed: 4242);
        var play = new ReplayPlay(host, frameTimes);
        play.Run(gameSeconds);
        host.Quit();
        // Written to bytes and read back, so the replays cover the file format too. The version
        // given here must match the one the recording was made with, or Read refuses it.
        var tape = Tape.Read(recorder.Snapshot().ToBytes(), "test");
        return (tape, play);
    }

    /// <summary>Plays <paramref name="tape"/> on a fresh host; <paramref name="meddle"/> runs after each frame (a test's change).</summary>
    internal static TapePlayer Replay(Tape tape, Action<int>? meddle = null)
    {
        // Twice the recording's width and height, so a replay that depended on the window's own
        // size would show up as a mismatch.
        using var host = new HeadlessHost(width: 1080, height: 1920);
        GameScenes.Register(GameTestScreens.OutsideEu);
        var player = host.Play(tape);
        SceneManager.LoadScene(GameScenes.Main);
        // StopReason is set at the tape's end and also at a mismatch, so callers have to check
        // Done or Mismatch to tell which it was.
        while (player.StopReason == null)
        {
            host.Step();
            meddle?.Invoke(player.FramesPlayed);
        }
        host.Quit();
        return player;
    }

    [Theory]
    [InlineData("steady")]
    [InlineData("uneven")]
    public void A_ten_minute_play_replays_to_the_same_state_every_second(string times)
    {
        var (tape, play) = Record(times == "steady" ? Steady : Uneven, Minutes * 60);
        // Guards against an empty success: a play that got stuck would replay perfectly and prove
        // nothing about upgrades, unlocks or dialogs.
        Assert.True(play.Drags > 10 && play.Upgrades > 0 && play.LevelUps > 0 && play.Unlocks > 0 && play.Events > 0 && play.Tips > 0 && play.Dialogs > 0,
            $"the play did it all: {play.Drags} drags, {play.Upgrades} upgrades, {play.LevelUps} level-ups, {play.Unlocks} unlocks, {play.Events} events, {play.Tips} tips, {play.Dialogs} dialogs");
        var player = Replay(tape);
        Assert.Null(player.Mismatch);
        Assert.True(player.Done);
        Assert.Equal(tape.Frames, player.FramesPlayed);
        // One hash for each game second, so ten minutes need at least 600.
        Assert.True(player.HashesChecked >= Minutes * 60, $"{player.HashesChecked} hashes checked");
        // a still frame is a byte or two: the recording is a few KB a minute
        Assert.True(tape.Body.Length < Minutes * 16 * 1024, $"{tape.Body.Length} bytes for {Minutes} minutes");
    }

    [Fact]
    public void A_change_of_the_economy_during_the_replay_stops_it_at_the_first_second_that_differs()
    {
        var (tape, _) = Record(Steady, 120);
        const int meddleAt = 4000;
        // the change: from frame 4000 on, every sale of this replay is worth one gold more
        var player = Replay(tape, frame =>
        {
            // Adds one gold on each frame from 4000 on that divides by 30, so first at frame 4020
            // and then twice in a second of 60 frames.
            if (frame >= meddleAt && GameMgr.hasInst && frame % 30 == 0) GameMgr.getInst().addGold((Gold)1, false);
        });
        Assert.NotNull(player.Mismatch);
        // Hashes are a second apart, which is 60 steady frames, so the mismatch is looked for from
        // frame 4001 to 4061.
        Assert.InRange(player.MismatchFrame, meddleAt + 1, meddleAt + 61);
        Assert.Contains($"frame {player.MismatchFrame:N0} ", player.Mismatch);
        Assert.Contains("gold differs", player.Mismatch);
        // The message names the parts of the state that differ, and the added gold must not show
        // up as a change of the tracks.
        Assert.DoesNotContain("tracks", player.Mismatch);
        Assert.False(player.Done);
    }

    [Fact]
    public void A_damaged_cut_or_foreign_recording_is_refused_whole_with_the_reason()
    {
        var (tape, _) = Record(Steady, 20);
        var good = tape.ToBytes();
        Assert.Equal(tape.Frames, Tape.Read(good, "test").Frames);

        string Refused(byte[] bytes, string version = "test") => Assert.Throws<TapeException>(() => Tape.Read(bytes, version)).Message;
        var flipped = (byte[])good.Clone();
        // Changes a single bit in the middle and leaves the length alone, so only the checksum can
        // tell.
        flipped[good.Length / 2] ^= 0x10;
        // Built as a whole tape and not patched, so its checksum is right and the version is the
        // reason for refusing it.
        var other = new Tape(new TapeStart { GameVersion = "0.9.0", Width = 540, Height = 960 }, tape.Body, tape.Frames).ToBytes();
        var format = (byte[])good.Clone();
        // This byte holds the format number, as the expected message "format 7" shows. The format
        // is reported ahead of any checksum error.
        format[6] = 7;
        var cases = new (byte[] bytes, string version, string says)[]
        {
            (good[..(good.Length - 100)], "test", "cut short"),
            (flipped, "test", "checksum does not match"),
            (other, "test", "made by Beltworks 0.9.0; this is Beltworks test"),
            (good, "2.0.0", "this is Beltworks 2.0.0"),
            (format, "test", "format 7"),
            ("not a recording at all"u8.ToArray(), "test", "not a Beltworks recording"),
            (Array.Empty<byte>(), "test", "not a Beltworks recording"),
        };
        foreach (var (bytes, version, says) in cases) Assert.Contains(says, Refused(bytes, version));

        // a ring that lost the run's start is read, but not replayed
        var tail = new Tape(tape.Start, tape.Body, tape.Frames, firstFrame: 100);
        // Reading succeeds here; the refusal comes from the TapePlayer, because the first frame
        // kept is 100 and the state before it is unknown.
        var read = Tape.Read(tail.ToBytes(), "test");
        Assert.Contains("cannot be replayed", Assert.Throws<TapeException>(() => new TapePlayer(read)).Message);
    }

    [Fact]
    public void F12_and_a_crash_report_carry_the_runs_recording_which_replays_as_it_is()
    {
        Tape fromKey, fromCrash;
        using (var host = new HeadlessHost(width: 540, height: 960))
        {
            GameScenes.Register(GameTestScreens.OutsideEu);
            host.Record(seed: 99);
            var play = new ReplayPlay(host, Steady);
            play.Run(30);
            // Writes just the first four bytes of a PNG file, enough for the check that a picture
            // lies beside the recording.
            host.Pictures = path => { File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }); return true; };
            host.PressKey(Key.F12);
            var shots = Path.Combine(host.DataFolder, Hotkeys.ScreenshotFolder);
            var recording = Assert.Single(Directory.GetFiles(shots, "*" + Tape.Extension));
            Assert.True(File.Exists(Path.ChangeExtension(recording, ".png")), "beside the picture of the same name");
            fromKey = Tape.Load(recording, "test");

            var report = CrashReport.write(new InvalidOperationException("boom"), "the main thread")!;
            var beside = Path.ChangeExtension(report, Tape.Extension);
            Assert.Contains($"Input recording: {Path.GetFileName(beside)}", File.ReadAllText(report));
            fromCrash = Tape.Load(beside, "test");
        }
        // Taking a recording with F12 does not end it: the crash report's tape covers the same run
        // and goes on past that key press. Both are replayed after this host is disposed, as
        // Replay opens its own.
        Assert.True(fromCrash.Frames > fromKey.Frames);
        foreach (var tape in new[] { fromKey, fromCrash })
        {
            var player = Replay(tape);
            Assert.Null(player.Mismatch);
            Assert.True(player.Done && player.HashesChecked >= 30, $"{player.HashesChecked} hashes");
        }
    }
}
