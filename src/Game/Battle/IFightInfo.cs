namespace GameFramwork;

/// <summary>Anything ticked once per battle step (projectiles).</summary>
public interface IFightInfo
{
    void C_FixedUpdate();
}
