namespace GameFramwork;

/// <summary>Row of the boy and of the girl; the script assembly writes the numbers it has summed from the equipment.</summary>
public class Character : Fightable
{
    public void SetAtk(KwInt value) => RealAtk = value;
    public void SetDef(KwInt value) => RealDef = value;
    public void SetLife(KwInt value) => RealLife = value;
    public void SetBattleSpeed(KwInt value) => RealSpeed = value;
    public void SetPunctureRate(float value) => PunctureRate = value;
    public void SetPunctureDamage(float value) => PunctureDamage = value;
    public void SetDodgyRate(float value) => DodgyRate = value;
    public void SetDamageAdd(float value) => DamageAdd = value;
    public void SetDamageReduce(float value) => DamageReduce = value;
    public void SetParryRate(float value) => ParryRate = value;
    public void SetParryCoefficient(float value) => ParryCoefficient = value;
    public void SetAntiInjuryRate(float value) => AntiInjuryRate = value;
    public void SetAntiInjuryCoefficient(float value) => AntiInjuryCoefficient = value;
}
