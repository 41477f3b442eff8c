using Beltworks.Engine;

namespace EngineTests;

public class DeviceTests
{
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
        Device.OpenUrlHandler = u => { handed.Add(u); return true; };
        try
        {
            Assert.Equal(opened, Device.OpenUrl(url));
            Assert.Equal(opened ? 1 : 0, handed.Count);
        }
        finally { Device.OpenUrlHandler = null; }
    }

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

    [Fact]
    public void Network_check_and_region_answer_without_throwing()
    {
        _ = Device.IsNetworkReachable;
        var region = Device.RegionCode;
        Assert.True(region.Length is 0 or 2, region);
        Device.Override(cultureName: "de-AT", regionCode: "AT", networkReachable: false);
        try
        {
            Assert.Equal(SystemLanguage.German, Device.SystemLanguage);
            Assert.Equal("de", Device.LanguageCode);
            Assert.Equal("AT", Device.RegionCode);
            Assert.False(Device.IsNetworkReachable);
        }
        finally { Device.Override(); }
    }
}
