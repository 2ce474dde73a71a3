using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>Whether a recording had a player at the controls: any press, key or wheel turn in any frame.</summary>
public sealed class RecordingInputTests
{
    [Theory]
    [InlineData("f 2 0.1 1280 720 300 200 - 0 0 -", false)] // the pointer moved and the focus went: nobody pressed anything
    [InlineData("f 2 0.1 1280 720 300 200 P 0 1 -", true)]
    [InlineData("f 2 0.1 1280 720 300 200 M 0 1 -", true)]
    [InlineData("f 2 0.1 1280 720 300 200 - -1 1 -", true)]
    [InlineData("f 2 0.1 1280 720 300 200 - 0 1 Enter", true)]
    public void ARecordingHasInputWhenSomethingWasPressed(string secondFrame, bool hasInput)
    {
        var text = $"adventure-input 1\nseed 3\nf 1 0 1280 720 0 0 - 0 1 -\n{secondFrame}\n";
        var recording = InputRecording.Read(new StringReader(text), out string? error);
        Assert.Null(error);
        Assert.Equal(hasInput, recording!.HasInput);
    }
}
