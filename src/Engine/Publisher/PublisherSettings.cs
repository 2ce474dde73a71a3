using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;

namespace Engine.Publisher;

/// <summary>
/// How the stand-in publisher services behave: whether start-up and login succeed, what real-name verification and
/// the play-time limit report and when, how long videos and toasts last. By default everything succeeds and
/// nothing is reported, so the game starts. Read from "publisher.json" in the persistent directory when that file
/// exists (property names as here, any case; enumerations by name), or made in code by tests and the launcher.
/// The stand-in reads the values at each operation, so changing them affects the operations that follow.
/// </summary>
public sealed class PublisherSettings
{
    public const string FileName = "publisher.json";

    private static readonly JsonSerializerOptions s_Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>False: start-up never reports success, so no login follows.</summary>
    public bool InitSucceeds { get; set; } = true;

    /// <summary>How long start-up and login take before their callbacks, in milliseconds of real time.</summary>
    public int CallbackDelayMilliseconds { get; set; } = 200;

    /// <summary>How many login attempts fail before one succeeds; negative: every attempt fails.</summary>
    public int LoginFailures { get; set; }

    public int LoginFailureCode { get; set; } = 40001;

    public string LoginFailureMessage { get; set; } = "visitor login refused";

    /// <summary>What real-name verification reports after each successful login.</summary>
    public RealNameOutcome RealName { get; set; } = RealNameOutcome.None;

    public int RealNameFailureCode { get; set; } = 50001;

    public string RealNameFailureMessage { get; set; } = "real-name verification failed";

    /// <summary>Seconds of real time after the first successful login at which the play-time limit is reached; null: never.</summary>
    public double? PlayTimeLimitAfterSeconds { get; set; }

    /// <summary>The play-time result's <see cref="PlayTimeResult.AutoPopup"/>.</summary>
    public bool PlayTimeAutoPopup { get; set; }

    /// <summary>The play-time result's <see cref="PlayTimeResult.CanPlayTime"/>, in seconds.</summary>
    public int PlayTimeRemaining { get; set; }

    /// <summary>False: rewarded videos cannot be had.</summary>
    public bool RewardVideoAvailable { get; set; } = true;

    /// <summary>How long a rewarded video plays before the reward is earned, in seconds of unscaled time.</summary>
    public double RewardVideoSeconds { get; set; } = 3;

    /// <summary>How long a toast stays on the screen, in seconds of unscaled time.</summary>
    public double ToastSeconds { get; set; } = 2.5;

    /// <summary>
    /// Debug keys: F7 reports real-name verification (the configured outcome, an adult when none is configured),
    /// F8 reports the play-time limit (with the configured values), Escape closes a showing video.
    /// </summary>
    public bool DebugKeys { get; set; } = true;

    /// <summary>
    /// The settings in "publisher.json" under <paramref name="directory"/>, or the defaults when there is none. A file
    /// that cannot be read or is not valid settings is logged and the defaults are used; the file is left as it is.
    /// </summary>
    public static PublisherSettings Load(string directory, EngineLog log)
    {
        string path = Path.Combine(directory, FileName);
        if (!File.Exists(path)) return new PublisherSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<PublisherSettings>(File.ReadAllBytes(path), s_Json);
            if (settings is not null) return settings;
            log.Error($"Publisher settings '{path}' hold no settings (null); using the defaults.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Publisher settings '{path}' could not be read ({e.Message}); using the defaults.");
        }
        return new PublisherSettings();
    }
}
