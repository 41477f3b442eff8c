using System.Diagnostics;
using Beltworks.Engine;
using Game.Core;

namespace Beltworks.App;

/// <summary>
/// --replay FILE: the recording is read and checked whole (refused with the reason when it is of another
/// version, cut or damaged), its data files are put in a folder of their own (the player's files are never
/// touched), the world is set as the recording began, and the game runs through the same frame loop with
/// the recorded input, headless as fast as it goes (or in a window at a chosen speed). Every recorded state
/// hash is compared; the first that differs ends the replay with exit code 1 and says where and what.
/// </summary>
static class Replaying
{
    public static int Run(AppOptions options)
    {
        var file = options.Replay!;
        Tape tape;
        TapePlayer player;
        try
        {
            tape = Tape.Load(file, GameVersion.text);
            player = new TapePlayer(tape);
        }
        catch (TapeException e)
        {
            Console.Error.WriteLine($"Beltworks: cannot replay {file}: {e.Message}");
            return 1;
        }
        var launch = CommandLine.Parse(tape.Start.Args, out var error);
        if (launch == null)
        {
            Console.Error.WriteLine($"Beltworks: cannot replay {file}: its launch options are not this build's ({error})");
            return 1;
        }
        UseTimeZone(tape.Start.TimeZone);
        string folder = Path.Combine(Path.GetTempPath(), "beltworks-replay-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in tape.Start.Files)
            {
                if (name != Path.GetFileName(name) || name.Length == 0) throw new TapeException($"it names a file outside its folder: {name}");
                File.WriteAllBytes(Path.Combine(folder, name), bytes);
            }
            AppPaths.DataFolder = folder;
            Log.ToConsole = false;
            Log.OpenFile(Path.Combine(folder, "game.log"));
            Log.Info($"{GameVersion.title} replaying {file}: {tape.Frames:N0} frames, recorded on {tape.Start.System} at {tape.Start.Clock:yyyy-MM-dd HH:mm:ss}");
            Console.WriteLine($"Beltworks: replaying {file} ({tape.Frames:N0} frames, started {tape.Start.Clock:yyyy-MM-dd HH:mm:ss}, scene \"{tape.Start.Scene}\", options: {(tape.Start.Args.Length == 0 ? "none" : string.Join(' ', tape.Start.Args))})");
            return Play(options, launch, tape, player);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TapeException)
        {
            Console.Error.WriteLine($"Beltworks: cannot replay {file}: {e.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Play(AppOptions options, AppOptions launch, Tape tape, TapePlayer player)
    {
        player.Prepare();
        var settings = launch.Launch();
        Program.RegisterScenes(launch, settings);
        if (!SceneManager.IsRegistered(tape.Start.Scene))
        {
            Console.Error.WriteLine($"Beltworks: cannot replay: there is no scene '{tape.Start.Scene}' in this build");
            return 1;
        }
        var clock = Stopwatch.StartNew();
        int code;
        if (options.ReplayWindow)
        {
            player.Speed = options.ReplaySpeed ?? 1;
            launch.Size = (tape.Start.Width, tape.Start.Height);
            code = WindowStart.Run(launch, tape.Start.Scene);
        }
        else
        {
            SceneManager.LoadScene(tape.Start.Scene);
            using var signals = new QuitSignals();
            EngineLoop.RenderEnabled = false;
            code = new FrameLoop(new WindowlessHost(paced: false)) { Signals = signals }.Run();
        }
        double seconds = clock.Elapsed.TotalSeconds;
        if (player.Mismatch != null)
        {
            Console.Error.WriteLine($"Beltworks: {player.Mismatch}");
            return 1;
        }
        if (!player.Done)
        {
            Console.Error.WriteLine($"Beltworks: the replay ended after {player.FramesPlayed:N0} of {tape.Frames:N0} frames, before the recording's end");
            return 1;
        }
        float recorded = RecordedSeconds(tape);
        Console.WriteLine($"Beltworks: the replay matches the recording: {player.FramesPlayed:N0} frames, {player.HashesChecked:N0} state hashes all equal " +
                          $"({recorded:0} s recorded, replayed in {seconds:0.0} s: {(seconds > 0 ? recorded / seconds : 0):0}x)");
        return code == 0 ? 0 : 1;
    }

    /// <summary>The real seconds the recording's frames took.</summary>
    static float RecordedSeconds(Tape tape) => tape.Frames == 0 ? 0 : (float)Time.UnscaledTime;

    /// <summary>
    /// The recording's calendar is that of its time zone: where the system allows (TZ on Linux and macOS) the
    /// replay takes it; otherwise the player warns that calendar days may differ.
    /// </summary>
    static void UseTimeZone(string id)
    {
        if (string.IsNullOrEmpty(id) || TimeZoneInfo.Local.Id == id || OperatingSystem.IsWindows()) return;
        try
        {
            if (!TimeZoneInfo.TryConvertWindowsIdToIanaId(id, out var iana)) iana = id;
            TimeZoneInfo.FindSystemTimeZoneById(iana);
            Environment.SetEnvironmentVariable("TZ", iana);
            TimeZoneInfo.ClearCachedData();
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException) { }
    }
}
