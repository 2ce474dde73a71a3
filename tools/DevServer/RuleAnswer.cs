namespace DevServer;

/// <summary>One answer of the configuration, as written there; <see cref="AnswerTable"/> turns it into bytes.</summary>
internal sealed record RuleAnswer(AnswerKind Kind, string ContentVersion = "", string PageUrl = "", string Notice = "", bool Force = false)
{
    public static readonly RuleAnswer NoUpdate = new(AnswerKind.None);

    /// <summary>The answer the game reads; <paramref name="patchesBase"/> is the address the patch directories are under.</summary>
    public VersionAnswer ToWire(string patchesBase) => Kind switch
    {
        AnswerKind.Content => new VersionAnswer($"{patchesBase}/patch-{ContentVersion}", true, 0, "", Force),
        AnswerKind.App => new VersionAnswer(PageUrl, true, 1, Notice, Force),
        _ => new VersionAnswer("", false, 0, "", false),
    };
}
