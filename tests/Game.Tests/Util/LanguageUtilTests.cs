/*
 * Checks which language code and number the game picks at start. The choice stored in the
 * preferences comes before the system language, and languages without their own entry fall back to
 * EN. Every test starts a new host, sets the system language or a stored choice, and then asks
 * LanguageUtil.
 */
using Engine.Platform;
using GameFramwork;

namespace Game.Tests.Util;

public class LanguageUtilTests
{
    /// <summary>
    /// An empty stored text counts as no choice, so Vietnamese still gives VN. A stored code is
    /// returned unchecked and case matters: JP and cn come back as they are, yet their number is 1,
    /// that of EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, null, "EN", 1)]
    [InlineData(SystemLanguage.English, null, "EN", 1)]
    [InlineData(SystemLanguage.Unknown, null, "EN", 1)]
    [InlineData(SystemLanguage.Chinese, null, "CN", 2)]
    [InlineData(SystemLanguage.ChineseSimplified, null, "CN", 2)]
    [InlineData(SystemLanguage.ChineseTraditional, null, "CN", 2)]
    [InlineData(SystemLanguage.Vietnamese, null, "VN", 15)]
    [InlineData(SystemLanguage.Chinese, "VN", "VN", 15)]
    [InlineData(SystemLanguage.Vietnamese, "EN", "EN", 1)]
    [InlineData(SystemLanguage.Vietnamese, "", "VN", 15)]
    [InlineData(SystemLanguage.Chinese, "JP", "JP", 1)]
    [InlineData(SystemLanguage.French, "cn", "cn", 1)]
    public void ChoosesTheStoredOrTheSystemLanguage(SystemLanguage system, string? stored, string code, int number)
    {
        using var host = new UtilHost();
        var app = host.Host.World.App!;
        app.SystemLanguage = system;
        if (stored is not null) app.Preferences.SetString(LanguageUtil.KeyOfLanguage, stored);

        Assert.Equal(code, LanguageUtil.GetLocalLanguageStr());
        Assert.Equal(number, LanguageUtil.GetLocalLanguageint());
    }

    /// <summary>
    /// Numbers other than 2 and 15, including zero and negatives, end at EN.
    /// </summary>
    [Theory]
    [InlineData(1, "EN")]
    [InlineData(2, "CN")]
    [InlineData(15, "VN")]
    [InlineData(3, "EN")]
    [InlineData(0, "EN")]
    [InlineData(-15, "EN")]
    public void NumbersToCodes(int number, string code)
    {
        Assert.Equal(code, LanguageUtil.GetLanguageStr(number));
    }

    [Fact]
    public void TheChoiceIsStoredUnderKwLanguage_ThroughTheToolkit()
    {
        using var host = new UtilHost();
        host.Host.World.App!.SystemLanguage = SystemLanguage.English;
        // The literal key pins the stored name; changing it would lose the choice players have
        // already saved.
        ToolKit.SetString("KwLanguage", "CN");
        Assert.True(ToolKit.HasKey("KwLanguage"));
        Assert.Equal("CN", LanguageUtil.GetLocalLanguageStr());
        ToolKit.DeleteKey("KwLanguage");
        Assert.Equal("EN", LanguageUtil.GetLocalLanguageStr());
    }
}
