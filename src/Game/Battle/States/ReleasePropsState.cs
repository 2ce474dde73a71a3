namespace GameFramwork;

/// <summary>Plays the boy's waiting prop.</summary>
public class ReleasePropsState : AnimationState
{
    public Props? m_Props;

    public void SetProps(Props props) => m_Props = props;
}
