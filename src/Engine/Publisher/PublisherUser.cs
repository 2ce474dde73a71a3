using System.Diagnostics;
using System.Text.Json.Serialization;

namespace Engine.Publisher;

/// <summary>
/// The player a login succeeded for: the open identifier, which the game may keep and show, and the session token,
/// which it may pass to a game server but never log, show or store. Text forms, the debugger's view and JSON
/// writing leave the token out.
/// </summary>
[DebuggerDisplay("{ToString(),nq}")]
public sealed class PublisherUser
{
    [DebuggerBrowsable(DebuggerBrowsableState.Never)]
    private readonly string m_Token;

    public PublisherUser(string openId, string token)
    {
        OpenId = openId ?? "";
        m_Token = token ?? "";
    }

    public string OpenId { get; }

    [JsonIgnore]
    [DebuggerBrowsable(DebuggerBrowsableState.Never)]
    public string Token => m_Token;

    public override string ToString() => $"PublisherUser(openId: {OpenId}, token: hidden)";
}
