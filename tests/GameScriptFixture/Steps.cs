using System.Collections;

namespace GameScriptFixture;

/// <summary>A script routine with two steps whose disposal is only implemented explicitly.</summary>
public sealed class Steps : IEnumerator, IDisposable
{
    private int m_Step;

    public object Current => m_Step;

    public bool MoveNext() => ++m_Step <= 2;

    public void Reset() => m_Step = 0;

    void IDisposable.Dispose() => Journal.Add("Steps disposed");
}
