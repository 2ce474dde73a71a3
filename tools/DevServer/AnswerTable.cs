using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using GameFramwork;

namespace DevServer;

/// <summary>
/// Every reply the server can give, scrambled and encoded once at start-up. The reply depends only on the query,
/// so a request costs a scan of a handful of rules and one write of ready bytes. Immutable: shared by all requests.
/// </summary>
internal sealed class AnswerTable
{
    // The notice text is for people: keep it readable UTF-8 instead of \u escapes (both read back the same).
    private static readonly JsonSerializerOptions s_Json = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    private static readonly Lock s_ModulusLock = new();

    private readonly VersionRule[] m_Rules;
    private readonly byte[][] m_Bodies;
    private readonly byte[] m_DefaultBody;

    /// <param name="patchesBase">Address under which the patch directories are served, without a trailing slash.</param>
    public AnswerTable(ServerConfig config, string patchesBase)
    {
        m_Rules = [.. config.Rules];
        m_Bodies = [.. m_Rules.Select(r => Encode(r.Answer.ToWire(patchesBase), config.XorModulus))];
        m_DefaultBody = Encode(config.Default.ToWire(patchesBase), config.XorModulus);
    }

    /// <summary>The body for a client: the first rule that matches, else the default.</summary>
    public byte[] Find(string platform, string clientVersion)
    {
        for (int i = 0; i < m_Rules.Length; i++)
        {
            if (m_Rules[i].Matches(platform, clientVersion)) return m_Bodies[i];
        }
        return m_DefaultBody;
    }

    /// <summary>JSON, then the game's own scrambling and Base64, as ASCII bytes.</summary>
    public static byte[] Encode(VersionAnswer answer, int modulus)
    {
        string json = JsonSerializer.Serialize(answer, s_Json);
        string? text;
        // The scrambler reads its modulus from the game's settings; the file may name another one.
        lock (s_ModulusLock)
        {
            int saved = Setting.XORModulus;
            Setting.XORModulus = modulus;
            try
            {
                text = ToolKit.XOREncrypt(json);
            }
            finally
            {
                Setting.XORModulus = saved;
            }
        }
        return Encoding.ASCII.GetBytes(text ?? throw new ConfigException($"the reply could not be scrambled with the modulus {modulus}"));
    }
}
