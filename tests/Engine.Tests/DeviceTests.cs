/*
 * Checks what Device reports and what it lets through: addresses to open, language and region,
 * overrides, and whether a network is up. The answers depend on state shared by the process,
 * namely the current cultures, environment variables, the overrides and OpenUrlHandler. Tests that
 * change it therefore restore it in a finally block, and the class belongs to the "Process"
 * collection. Device.Override() with no arguments clears the overrides and has to come before
 * reading the system's own values.
 */
using System.Globalization;
using Beltworks.Engine;
using Beltworks.TestSupport;

namespace EngineTests;

[Collection("Process")]
public class DeviceTests
{
    /// <summary>
    /// A permitted scheme is not enough: the https address with a line break in it is refused as
    /// well. An address without a scheme is refused, not completed.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_reach_the_opener(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        var handed = new List<string>();
        // The handler takes the place of the system's opener, so no browser starts. Counting its
        // calls shows that a refused address is stopped before it, beyond OpenUrl returning false.
        Device.OpenUrlHandler = u => { handed.Add(u); return true; };
        try
        {
            Assert.Equal(opened, Device.OpenUrl(url));
            Assert.Equal(opened ? 1 : 0, handed.Count);
        }
        finally { Device.OpenUrlHandler = null; }
    }

    /// <summary>
    /// Chinese is told apart by script or region: zh-Hans and zh-CN are simplified, zh-Hant-HK and
    /// zh_TW traditional. An underscore works like a hyphen, and an unlisted language gives
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void System_language_from_the_culture_name(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, Device.LanguageFromCulture(culture));
    }

    [Theory]
    // the interface culture (""= invariant), LC_ALL, LANG: the culture name, language code and region the device reports
    [InlineData("de-AT", null, "fr_FR.UTF-8", "de-AT", "de", "AT")]
    [InlineData("pt-BR", null, null, "pt-BR", "pt", "BR")]
    [InlineData("zh-Hant-TW", null, null, "zh-Hant-TW", "zh", "TW")]
    [InlineData("", null, "ja_JP.UTF-8", "ja-JP", "ja", "")]
    [InlineData("", "zh_TW.UTF-8@stroke", "en_US.UTF-8", "zh-TW", "zh", "")] // LC_ALL comes first
    [InlineData("", null, "C", "", "", "")]
    [InlineData("", null, "POSIX", "", "", "")]
    [InlineData("", null, null, "", "", "")]
    public void Language_and_region_come_from_the_system_culture_then_the_environment(
        string culture, string? lcAll, string? lang, string name, string code, string region)
    {
        var (ui, cur) = (CultureInfo.CurrentUICulture, CultureInfo.CurrentCulture);
        var (oldAll, oldLang) = (Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LANG"));
        // An override left in place would hide the culture and the variables set below.
        Device.Override();
        try
        {
            // An empty name gives the invariant culture, which is what makes the device turn to
            // LC_ALL and then LANG.
            CultureInfo.CurrentUICulture = CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            CultureInfo.CurrentCulture.ClearCachedData(); // the current region is kept once read
            // Null removes the variable, so the machine's own setting cannot leak into a case that
            // expects none.
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LANG", lang);
            // For example "zh_TW.UTF-8@stroke" loses everything from the dot on and becomes
            // "zh-TW" with code "zh". Its region stays empty, because a name taken from the
            // environment supplies none.
            Assert.Equal((name, code, region), (Device.CultureName, Device.LanguageCode, Device.RegionCode));
        }
        finally
        {
            (CultureInfo.CurrentUICulture, CultureInfo.CurrentCulture) = (ui, cur);
            // Cleared again after the old culture is back, so that later readers do not get the
            // region cached for this case.
            CultureInfo.CurrentCulture.ClearCachedData();
            Environment.SetEnvironmentVariable("LC_ALL", oldAll);
            Environment.SetEnvironmentVariable("LANG", oldLang);
        }
    }

    /// <summary>
    /// Both values are tried, as one of them is sure to differ from the machine's real network
    /// state and so proves that the override is used.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overrides_win_over_the_system_and_go_when_cleared(bool network)
    {
        var ui = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-GB");
            Device.Override(cultureName: "de-AT", regionCode: "AT", networkReachable: network);
            Assert.Equal((SystemLanguage.German, "de", "AT", network),
                (Device.SystemLanguage, Device.LanguageCode, Device.RegionCode, Device.IsNetworkReachable));
            // With the overrides gone, the en-GB culture set above must show through again.
            Device.Override();
            Assert.Equal((SystemLanguage.English, "en-GB"), (Device.SystemLanguage, Device.CultureName));
        }
        finally
        {
            Device.Override();
            CultureInfo.CurrentUICulture = ui;
        }
    }

    [NeedsPathFact("/sys/class/net", "the kernel's list of network interfaces")]
    public void The_real_network_check_says_whether_an_interface_other_than_loopback_is_up()
    {
        Device.Override();
        // what the kernel says of this machine's interfaces: one is up that is neither the loopback (type
        // 772) nor a tunnel (768, 769, 776, 778, 823)
        const string sys = "/sys/class/net";
        string[] notCounted = ["772", "768", "769", "776", "778", "823"];
        // Each directory is one interface, and its files end in a line break, hence the Trim. Only
        // the exact state "up" counts, so an interface reported as "unknown" does not.
        bool up = Directory.GetDirectories(sys).Any(d =>
            File.ReadAllText(Path.Combine(d, "operstate")).Trim() == "up" && !notCounted.Contains(File.ReadAllText(Path.Combine(d, "type")).Trim()));
        Assert.Equal(up, Device.IsNetworkReachable);
    }
}
