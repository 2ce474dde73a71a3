using System.Numerics;

namespace GameFramwork;

/// <summary>
/// Game settings that live for the process. The script assembly may change the public fields at any time; the
/// native layer reads them where it needs them (battle set-up, follow distances, the version check, the data file).
/// <see cref="Reset"/> puts every value back to its initial one; a new host and every test fixture call it.
/// </summary>
public static class Setting
{
    // Initial values, kept in one place so that Reset and the field initialisers cannot drift apart.
    private const float DefaultFollowDistance = 0.5f;
    private const float DefaultAutoUseFoodLifePercent = 0.4f;
    private const float DefaultEnergyMax = 100f;
    private const float DefaultEnergyPerHit = 20f;

    /// <summary>
    /// The data file's cipher key as shipped. Saves already on players' devices were written with it, so it may
    /// only change together with a migration of those files.
    /// </summary>
    internal const string DefaultDataFileKey = "Kw#Adventure$SaveData!2024@Key32";

    /// <summary>The version service scrambles its reply with the same modulus; change both together.</summary>
    internal const int DefaultXORModulus = 251;

    public static float 关卡难度系数1 = 1f;
    public static float 关卡难度系数2 = 1f;
    public static float 装备成长系数 = 1f;
    public static float 能量最大值 = DefaultEnergyMax;
    public static float 每次增加能量值 = DefaultEnergyPerHit;

    /// <summary>Base address of the version service (scheme, host, optional port, no trailing slash); no default.</summary>
    public static string? ServerURL;

    /// <summary>Set by whoever configures <see cref="ServerURL"/> once the address is in place.</summary>
    public static bool UrlReSetting;

    /// <summary>Public key (PEM) that a downloaded content manifest's signature must verify against.</summary>
    public static string ManifestPublicKey = ManifestSignature.ProjectPublicKey;

    public static float GirlDistanceFromPlayer = DefaultFollowDistance;
    public static float PetDistanceFromPlayer = DefaultFollowDistance;
    public static bool IsAutoUseFood = true;
    public static float AutoUseFoodLifePercent = DefaultAutoUseFoodLifePercent;
    public static Vector3 PetOffsetFromThePlayer = DefaultPetOffset;

    /// <summary>
    /// Key of the player data file's cipher: its UTF-8 bytes are the AES key, so it must be 16, 24 or 32 bytes long.
    /// A launcher that keeps its key elsewhere sets it here before anything is loaded.
    /// </summary>
    public static string DataFileKey = DefaultDataFileKey;

    /// <summary>Modulus of the position-dependent scrambling of the version service's reply: 1 to 255.</summary>
    public static int XORModulus = DefaultXORModulus;

    private static Vector3 DefaultPetOffset => new(-0.5f, 0f, -0.5f);

    /// <summary>The current quality level; changed only through <see cref="SetQuality"/>, which tells the listeners.</summary>
    public static QualityEnum Quality { get; private set; } = QualityEnum.Low;

    /// <summary>Stores a new level and announces it; setting the current level again does nothing.</summary>
    public static void SetQuality(QualityEnum quality)
    {
        if (quality == Quality) return;
        Quality = quality;
        try
        {
            EventManager.OnQualityTypeChange.BroadCastEvent();
        }
        catch (Exception e)
        {
            // A listener's fault must not undo the change nor escape into the frame that made it.
            Engine.Diagnostics.Log.Exception(e);
        }
    }

    /// <summary>Back to the values the process starts with, listeners included.</summary>
    public static void Reset()
    {
        关卡难度系数1 = 1f;
        关卡难度系数2 = 1f;
        装备成长系数 = 1f;
        能量最大值 = DefaultEnergyMax;
        每次增加能量值 = DefaultEnergyPerHit;
        ServerURL = null;
        UrlReSetting = false;
        ManifestPublicKey = ManifestSignature.ProjectPublicKey;
        GirlDistanceFromPlayer = DefaultFollowDistance;
        PetDistanceFromPlayer = DefaultFollowDistance;
        IsAutoUseFood = true;
        AutoUseFoodLifePercent = DefaultAutoUseFoodLifePercent;
        PetOffsetFromThePlayer = DefaultPetOffset;
        DataFileKey = DefaultDataFileKey;
        XORModulus = DefaultXORModulus;
        Quality = QualityEnum.Low;
    }
}
