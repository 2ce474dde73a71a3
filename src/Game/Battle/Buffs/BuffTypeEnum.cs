namespace GameFramwork;

/// <summary>The one buff kind the rows' loading treats apart (its rows always stack side by side).</summary>
public enum BuffTypeEnum
{
    AddAttribute = 2,
}
