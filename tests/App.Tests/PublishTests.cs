/*
 * Checks what players download: the Linux archive is built, unpacked and played, the macOS bundle
 * is assembled from a small stand-up folder and inspected, and the publish profiles are read as
 * text. Publishing holds the shared groundwork, which finds the repository, Python and the cached
 * runtime pack and runs child processes with a time limit. The two attributes call its lookups
 * when they are constructed and skip tests whose tools are absent. MakeDownloads joins these
 * pieces to run the script, and each test works in a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using Beltworks.Engine;

namespace AppTests;

/// <summary>
/// A test that publishes the game for linux-x64; skipped, with the reason, on another system or where the
/// .NET runtime pack for linux-x64 is not in the local package cache (a self-contained publish needs it
/// and the tests do not download anything).
/// </summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public PublishFactAttribute()
    {
        // The conditions are tried in order and the first that fails gives the reason, so the pack
        // is looked for only on the right system and Python only once the pack is found.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
            Skip = "the published folder is for linux-x64; this machine is another system";
        else if (Publishing.RuntimePack() == null)
            Skip = $"the runtime pack microsoft.netcore.app.runtime.linux-x64 {Environment.Version} is not in the package cache; publish once with network access to get it";
        else if (Publishing.Python() == null)
            Skip = "python3 (which makes the downloads) is not on PATH";
    }
}

/// <summary>A test that runs tools/make_downloads.py; skipped, with the reason, where python3 is not on PATH.</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    public PythonFactAttribute()
    {
        if (Publishing.Python() == null) Skip = "python3 (which makes the downloads) is not on PATH";
    }
}

static class Publishing
{
    /// <summary>The cached runtime pack of this runtime's version, or null.</summary>
    public static string? RuntimePack()
    {
        // NUGET_PACKAGES moves NuGet's package cache; when it is unset or empty, the cache is in
        // its default place under the user's home folder.
        var cache = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (string.IsNullOrEmpty(cache))
            cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // The folder name must equal the running runtime's version exactly; a pack of a
        // neighbouring version counts as absent.
        var pack = Path.Combine(cache, "microsoft.netcore.app.runtime.linux-x64", Environment.Version.ToString());
        return Directory.Exists(pack) ? pack : null;
    }

    /// <summary>python3 on PATH, or null.</summary>
    public static string? Python()
    {
        // Takes the first match in PATH order, as a shell would, and passes over empty entries,
        // which would otherwise mean the current folder.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "python3"))) return Path.Combine(dir, "python3");
        return null;
    }

    /// <summary>Runs tools/make_downloads.py with <paramref name="args"/>; fails the test when it fails.</summary>
    public static string MakeDownloads(params string[] args)
    {
        // The script is named by its full path and also runs with the repository root as its
        // working folder, wherever the tests were started.
        var root = RepoRoot();
        var psi = new ProcessStartInfo(Python() ?? "python3") { WorkingDirectory = root };
        psi.ArgumentList.Add(Path.Combine(root, "tools", "make_downloads.py"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The script publishes with the dotnet that runs the tests.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The host's folder goes in front, so it wins over another dotnet further along PATH while
        // other tools stay reachable. Without a usable host path the child inherits PATH
        // unchanged.
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            psi.Environment["PATH"] = Path.GetDirectoryName(host) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        // Publishing takes far longer than a game run, hence eight minutes here against the two
        // given to the game.
        var (code, log) = Run(psi, TimeSpan.FromMinutes(8));
        Assert.True(code == 0, "make_downloads failed:\n" + log);
        return log;
    }

    /// <summary>The repository root: the folder above the tests that holds the solution.</summary>
    public static string RepoRoot()
    {
        // Climbs from the test assembly's folder until a folder holds the solution; Parent is null
        // above the file system's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Beltworks.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runs a prepared process to its end and returns its exit code with standard output followed
    /// by standard error. It sets the redirection itself, so callers fill in only the program,
    /// arguments, folder and environment. A non-zero code is returned for the caller to judge; only
    /// running past the limit fails the test here.
    /// </summary>
    public static (int code, string output) Run(ProcessStartInfo psi, TimeSpan limit)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, because a child whose pipe is full stops until someone
        // reads it and would then run into the limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{psi.FileName} did not end in {limit}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

public sealed class PublishTests : IDisposable
{
    readonly string work = Path.Combine(Path.GetTempPath(), "beltworks-publish-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [PublishFact]
    public void The_linux_download_unpacks_and_plays_with_no_dotnet_on_the_path()
    {
        var downloads = Path.Combine(work, "downloads");
        Publishing.MakeDownloads("--only", "linux-x64", "--out", downloads);
        // Exactly one archive may match, so a stray second one fails the test too.
        var archive = Assert.Single(Directory.GetFiles(downloads, "Beltworks-*-linux-x64.tar.gz"));
        Assert.Matches(@"^Beltworks-\d+\.\d+\.\d+-linux-x64\.tar\.gz$", Path.GetFileName(archive));

        // Its sum is in SHA256SUMS, as sha256sum -c reads it.
        using (var stream = File.OpenRead(archive))
        {
            var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(stream));
            // The format is the lower-case hash, two spaces, the file name and a line feed;
            // including the line feed makes sure the name ends there.
            Assert.Contains($"{hash}  {Path.GetFileName(archive)}\n", File.ReadAllText(Path.Combine(downloads, "SHA256SUMS")));
        }

        var unpacked = Path.Combine(work, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var gz = new System.IO.Compression.GZipStream(File.OpenRead(archive), System.IO.Compression.CompressionMode.Decompress))
            System.Formats.Tar.TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        var output = Assert.Single(Directory.GetDirectories(unpacked));
        // The extension is removed twice, first .gz and then .tar, so an archive
        // X-linux-x64.tar.gz must hold a single top folder called X-linux-x64.
        Assert.Equal(Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(archive)), Path.GetFileName(output));

        var exe = Path.Combine(output, "Beltworks");
        Assert.True(File.Exists(exe), "no executable in the download");
        // Looks at the file as unpacked, so the bit must have been stored in the archive and
        // restored from it.
        Assert.True((File.GetUnixFileMode(exe) & UnixFileMode.UserExecute) != 0, "the executable lost its executable bit");
        foreach (var file in new[] { "beltworks.png", "beltworks.desktop", "install-desktop-entry.sh", "libraylib.so",
                                     "libcoreclr.so", Path.Combine("assets", "Android", "language.assetbundle") })
            Assert.True(File.Exists(Path.Combine(output, file)), $"the download lacks {file}");
        // The runtime's libraries are trimmed: far fewer than the whole runtime's 160-odd assemblies.
        Assert.InRange(Directory.GetFiles(output, "System.*.dll").Length, 1, 100);

        // A PATH of one empty folder: no dotnet anywhere, and no hint where one is installed.
        var emptyBin = Directory.CreateDirectory(Path.Combine(work, "bin")).FullName;
        // Starts the unpacked program itself instead of going through dotnet, and from a folder
        // other than its own, so it cannot rely on the working folder to find its assets.
        var run = new ProcessStartInfo(exe) { WorkingDirectory = work };
        foreach (var a in new[] { "--headless", "--frames", "600", "--test-archive", "--data-dir", Path.Combine(work, "data") })
            run.ArgumentList.Add(a);
        run.Environment["PATH"] = emptyBin;
        // Variables such as DOTNET_ROOT, inherited from the test run, could lead the program to an
        // installed runtime and hide one missing from the download. ToList copies the names first,
        // so that removal does not touch the collection being enumerated.
        foreach (var name in run.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
            run.Environment.Remove(name);
        var (exit, said) = Publishing.Run(run, TimeSpan.FromMinutes(2));
        Assert.True(exit == 0, $"the published game ended with {exit}:\n{said}");
        Assert.Contains("scene \"game\": first frame", said);
        Assert.Contains("quitting: 600 frames done", said);
        Assert.Contains("Beltworks ended (exit code 0)", said);
        // Exit code 0 alone would not reveal errors that the game logs and then plays on from.
        Assert.DoesNotContain("[ERROR]", said);
    }

    [PythonFact]
    public void The_macos_download_is_an_application_bundle_with_its_plist_icon_and_assets()
    {
        // A published folder as dotnet publish leaves it: the program, a library, the assets.
        var published = Directory.CreateDirectory(Path.Combine(work, "osx-arm64")).FullName;
        // Placeholder text is enough because --bundle is given an existing folder to arrange, so
        // this test needs Python but no runtime pack.
        File.WriteAllText(Path.Combine(published, "Beltworks"), "program");
        File.WriteAllText(Path.Combine(published, "libraylib.dylib"), "library");
        Directory.CreateDirectory(Path.Combine(published, "assets", "Android"));
        File.WriteAllText(Path.Combine(published, "assets", "Android", "language.assetbundle"), "table");
        Publishing.MakeDownloads("--bundle", published, "--out", work);

        var contents = Path.Combine(work, "Beltworks.app", "Contents");
        var program = Path.Combine(contents, "MacOS", "Beltworks");
        Assert.True(File.Exists(program));
        // WriteAllText made the source file without an executable bit, so the bit found here must
        // come from the script.
        Assert.True((File.GetUnixFileMode(program) & UnixFileMode.UserExecute) != 0, "the program is not executable");
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "assets")), "the assets are beside the program, not in Resources");
        Assert.Equal("table", File.ReadAllText(Path.Combine(contents, "Resources", "assets", "Android", "language.assetbundle")));
        // The game finds them there from the program's folder.
        Assert.Equal(Path.Combine(contents, "Resources", "assets"), AppPaths.FindAssets(Path.Combine(contents, "MacOS")));

        // The icon: an icns file whose length is its own, with the 512-pixel entry among others.
        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", "beltworks.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // An icns file opens with its four-letter mark and then its total length as a big-endian
        // 32-bit number, so a truncated or padded file fails here.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Decoding turns bytes outside ASCII into question marks but leaves entry names intact, so
        // a text search works on the binary data.
        Assert.Contains("ic09", System.Text.Encoding.ASCII.GetString(icns));

        // A plist dictionary is a flat run of elements in which each key is followed directly by
        // its value, so the order of this list matters.
        var plist = System.Xml.Linq.XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        string? Value(string key)
        {
            int i = plist.FindIndex(e => e.Name == "key" && e.Value == key);
            // A true value is an empty element whose text is empty, so its name is returned
            // instead. A missing key gives null, which fails the comparison that asked for it.
            return i < 0 ? null : plist[i + 1].Name == "true" ? "true" : plist[i + 1].Value;
        }
        var props = File.ReadAllText(Path.Combine(Publishing.RepoRoot(), "Directory.Build.props"));
        // The bundle must carry the same number as the project, so it is read from there and not
        // repeated in the test.
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal("Beltworks", Value("CFBundleName"));
        Assert.Equal("Beltworks", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal("beltworks", Value("CFBundleIconFile"));
        Assert.Equal(version, Value("CFBundleShortVersionString"));
        Assert.Equal(version, Value("CFBundleVersion"));
        Assert.Equal("true", Value("NSHighResolutionCapable"));
        Assert.Matches(@"^\d+\.\d+$", Value("LSMinimumSystemVersion"));
        Assert.Matches(@"^[a-z0-9]+(\.[a-z0-9]+)+$", Value("CFBundleIdentifier"));
    }

    [Fact]
    public void There_is_one_publish_profile_per_target()
    {
        var profiles = Path.Combine(Publishing.RepoRoot(), "src", "App", "Properties", "PublishProfiles");
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-arm64" })
        {
            // A missing profile makes ReadAllText throw, which fails the test just as wrong
            // contents would.
            var text = File.ReadAllText(Path.Combine(profiles, rid + ".pubxml"));
            Assert.Contains($"<RuntimeIdentifier>{rid}</RuntimeIdentifier>", text);
            Assert.Contains("<SelfContained>true</SelfContained>", text);
        }
    }
}
