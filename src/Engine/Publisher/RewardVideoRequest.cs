namespace Engine.Publisher;

/// <summary>
/// A request to load (and perhaps play) a rewarded video, with its values in the order the caller passes them.
/// <see cref="Kind"/> 1 is a full-screen rewarded video; <see cref="Flags"/> 0 asks for nothing special.
/// </summary>
public sealed record RewardVideoRequest(
    int Kind, string SlotId, string SecondSlotId, string AwardName, int AwardNum, int Flags, bool Play);
