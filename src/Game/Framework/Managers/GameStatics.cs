namespace GameFramwork;

/// <summary>
/// The one reset point of the framework's static state. A new host calls it before the game starts, and every
/// test fixture that touches these holders calls it, so nothing of an earlier world or test is left behind.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GeneralManager.Reset();
        MonoSingletonRegistry.ResetAll();
        GameSetting.Reset();
        LogMgr.Reset();
        VelmarDebug.Reset();
        FramworkEventManager.Reset();
        Setting.Reset();
        ToolKit.Reset();
        DeviceScore.Reset();
        SampleFactory.Reset();
        ResLoader.Reset();
        ResUpdate.Reset();
        HotMgr.Reset();
        KwIntLog.Reset();
        GameInit.Reset();
        Player.Reset();
        EventManager.Reset();
        BattleSceneBehaviour.ResetStatics();
        FightBehaviour.ResetStatics();
        PlayerBehaviour.ResetStatics();
        PlayerMiningState.ResetStatics();
        PlayerEventAutoPlay.Reset();
        GirlBehaviour.ResetStatics();
        BattleStatics.Reset();
    }
}
