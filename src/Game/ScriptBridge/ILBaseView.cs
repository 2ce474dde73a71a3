namespace GameFramwork;

/// <summary>Script-backed UI view: the settings the script assembly's view management reads.</summary>
public class ILBaseView : ILBaseBehaviour
{
    public bool IsPushStack = true;

    public bool IsSubView;

    public int SortingOrder;

    public UIShowTypeEnum UIShowType = UIShowTypeEnum.Static;

    public UIHideTypeEnum UIHideType = UIHideTypeEnum.Hide;

    /// <summary>Scene objects handed to the script by path.</summary>
    public RefObj[] RefOjectArray = Array.Empty<RefObj>();
}
