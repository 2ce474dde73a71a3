namespace GameFramwork;

/// <summary>Steps the four player-event states share: the party, the camera's return and the signals on leaving.</summary>
internal static class PlayerEventStates
{
    /// <summary>Degrees a second the boy and the girl turn towards what they work on.</summary>
    public const float TurnSpeed = 500f;

    /// <summary>The boy's orbit anchor (his own transform without one) is the camera's target again.</summary>
    public static void CameraBackToBoy()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy == null) return;
        TBOrbitHelper.Instance?.SetTarget(boy.OrbitAdapter ?? boy.Transform, false);
    }

    public static void ToIdle(FightBehaviour? actor)
    {
        if (actor != null) actor.SwitchToState(AIStateTypeEnum.NormalIdle);
    }

    /// <summary>The whole party back to its walking rest.</summary>
    public static void PartyToIdle()
    {
        ToIdle(PlayerBehaviour.BattlePlayer);
        ToIdle(GirlBehaviour.BattlePlayer);
        ToIdle(FightBehaviour.BattlePet);
    }

    /// <summary>
    /// The signals of a player event's end: it is over for the girl's side and the boy's, the party may go back to
    /// its camp view, and the other events' buttons may show again.
    /// </summary>
    public static void ExitSignals(MapEventTypeEnum kind, bool campFirst = false)
    {
        EventManager.OnMapPlayerEventOver.BroadCastEvent(kind, false);
        EventManager.OnMapPlayerEventOver.BroadCastEvent(kind, true);
        if (campFirst)
        {
            EventManager.IsBackCampAfterEvent.BroadCastEvent(0f, false);
            EventManager.OnOthertPlayerEventEnter.BroadCastEvent(true);
        }
        else
        {
            EventManager.OnOthertPlayerEventEnter.BroadCastEvent(true);
            EventManager.IsBackCampAfterEvent.BroadCastEvent(0f, false);
        }
    }
}
