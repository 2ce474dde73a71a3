namespace Engine.Publisher;

/// <summary>
/// The play-time limit for minors was reached. <see cref="AutoPopup"/>: the publisher services have already shown
/// their own notice; <see cref="CanPlayTime"/>: seconds of play still allowed.
/// </summary>
public readonly record struct PlayTimeResult(bool AutoPopup, int CanPlayTime);
