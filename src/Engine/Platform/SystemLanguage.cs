namespace Engine.Platform;

/// <summary>
/// The language the device's user interface runs in. Chinese is split where the locale says which script it uses;
/// a bare "zh" gives <see cref="Chinese"/>. Languages the game has no use for beyond "not one of ours" still get a
/// name so that logs say what the device reported.
/// </summary>
public enum SystemLanguage
{
    Unknown = 0,
    Arabic,
    Bulgarian,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hindi,
    Hungarian,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Malay,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}
