/*
 * Publishes the game as a self-contained linux-x64 folder, runs it from there with no dotnet on
 * the PATH, and checks the text of the publish profiles. The attribute decides in its constructor
 * whether the publishing test is skipped, asking the static helper for the cached runtime pack.
 * The test then finds the repository root and sends both the publish and the published game
 * through the same process runner, which returns the exit code and the collected output. What it
 * writes goes under one temporary folder per test instance, removed in Dispose.
 */
using System.Diagnostics;

namespace AppTests;

/// <summary>
/// A test that publishes the game for linux-x64; skipped, with the reason, on another system or where the
/// .NET runtime pack for linux-x64 is not in the local package cache (a self-contained publish needs it
/// and the tests do not download anything).
/// </summary>
public sealed class PublishFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip is not null, so leaving it unset lets the test
    /// run. The system is checked first, so the package cache is searched just on linux-x64.
    /// </summary>
    public PublishFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
            Skip = "the published folder is for linux-x64; this machine is another system";
        else if (Publishing.RuntimePack() == null)
            Skip = $"the runtime pack microsoft.netcore.app.runtime.linux-x64 {Environment.Version} is not in the package cache; publish once with network access to get it";
    }
}

static class Publishing
{
    /// <summary>The cached runtime pack of this runtime's version, or null.</summary>
    public static string? RuntimePack()
    {
        var cache = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        // NUGET_PACKAGES moves the package cache; unset or empty means the default folder under
        // the user's profile.
        if (string.IsNullOrEmpty(cache))
            cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // The pack must match the running runtime's version exactly; a cached pack of another
        // version counts as missing.
        var pack = Path.Combine(cache, "microsoft.netcore.app.runtime.linux-x64", Environment.Version.ToString());
        return Directory.Exists(pack) ? pack : null;
    }

    /// <summary>The repository root: the folder above the tests that holds the solution.</summary>
    public static string RepoRoot()
    {
        // Climbs from the test's build output folder; Parent is null at the file system root,
        // which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Beltworks.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    public static (int code, string output) Run(ProcessStartInfo psi, TimeSpan limit)
    {
        // Redirecting the streams and editing the child's environment both need UseShellExecute to
        // be false.
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills an unread pipe would block on its
        // next write and run into the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // A publish can start processes of its own, so the whole tree is killed before the
            // test fails.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{psi.FileName} did not end in {limit}");
        }
        // Result waits until each stream is at its end. The error text follows all of the standard
        // output, so the order between the two is not kept.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public sealed class PublishTests : IDisposable
{
    readonly string work = Path.Combine(Path.GetTempPath(), "beltworks-publish-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        // The profile test does not create this folder; the resulting DirectoryNotFoundException
        // is an IOException and is swallowed too.
        try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [PublishFact]
    public void The_linux_folder_runs_with_no_dotnet_on_the_path()
    {
        var root = Publishing.RepoRoot();
        var output = Path.Combine(work, "Beltworks");
        // Its own build folders, so the publish never touches the ones of the running test build.
        var publish = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            WorkingDirectory = root,
        };
        // ArgumentList passes each entry as one argument, so a temporary path with spaces needs no
        // quoting.
        foreach (var a in new[] { "publish", Path.Combine("src", "App", "App.csproj"), "-c", "Release", "-r", "linux-x64",
                                  "--self-contained", "true", "-o", output, "--artifacts-path", Path.Combine(work, "build"), "-nologo" })
            publish.ArgumentList.Add(a);
        var (code, log) = Publishing.Run(publish, TimeSpan.FromMinutes(5));
        Assert.True(code == 0, "publish failed:\n" + log);

        var exe = Path.Combine(output, "Beltworks");
        Assert.True(File.Exists(exe), "no executable in the published folder");
        // Samples each kind of content: desktop integration files, the native raylib library, the
        // .NET runtime itself (libcoreclr.so) and a game asset.
        foreach (var file in new[] { "beltworks.png", "beltworks.desktop", "install-desktop-entry.sh", "libraylib.so",
                                     "libcoreclr.so", Path.Combine("assets", "Android", "language.assetbundle") })
            Assert.True(File.Exists(Path.Combine(output, file)), $"the published folder lacks {file}");

        // A PATH of one empty folder: no dotnet anywhere, and no hint where one is installed.
        var emptyBin = Directory.CreateDirectory(Path.Combine(work, "bin")).FullName;
        // The working folder is not the published one, so files looked up relative to the current
        // folder would not be found there.
        var run = new ProcessStartInfo(exe) { WorkingDirectory = work };
        run.ArgumentList.Add("--headless");
        run.ArgumentList.Add("--frames");
        run.ArgumentList.Add("60");
        run.ArgumentList.Add("--data-dir");
        run.ArgumentList.Add(Path.Combine(work, "data"));
        run.Environment["PATH"] = emptyBin;
        // Variables such as DOTNET_ROOT could lead the program to an installed runtime. ToList
        // takes a copy of the names, because the loop removes entries from the collection being
        // searched.
        foreach (var name in run.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
            run.Environment.Remove(name);
        var (exit, said) = Publishing.Run(run, TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, $"the published game ended with {exit}:\n{said}");
        // An exit code of 0 could also come from an early return; this line shows that the
        // requested 60 frames were run.
        Assert.Contains("quitting: 60 frames done", said);
        Assert.Contains("Beltworks ended (exit code 0)", said);
    }

    [Fact]
    public void There_is_one_publish_profile_per_target()
    {
        var profiles = Path.Combine(Publishing.RepoRoot(), "src", "App", "Properties", "PublishProfiles");
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-arm64" })
        {
            // A missing profile makes this read throw, which fails the test for that target.
            var text = File.ReadAllText(Path.Combine(profiles, rid + ".pubxml"));
            Assert.Contains($"<RuntimeIdentifier>{rid}</RuntimeIdentifier>", text);
            Assert.Contains("<SelfContained>true</SelfContained>", text);
        }
    }
}
