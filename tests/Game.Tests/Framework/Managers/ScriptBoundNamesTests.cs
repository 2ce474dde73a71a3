/*
 * Checks by reflection that a fixed list of type and member names still resolves in the game
 * assembly. The list is a static dictionary from a type name, without its namespace, to a
 * space-separated string of member names, and both tests read it. One test looks up each type and
 * passes each member name to HasMember, which searches the type, its bases and its interfaces,
 * with IsReachable judging what the class walk finds. The other test guards the list itself:
 * correcting one of a few oddly spelt names in both the code and the list still fails.
 */
using System.Reflection;
using GameFramwork;

namespace Game.Tests.Framework.Managers;

/// <summary>
/// The script assembly finds the game's classes, members and events by name, so a rename that looks like a
/// spelling fix (<c>UpdatePersent</c>, <c>IsVisiable</c>, <c>m_Instace</c>, <c>DuiAdaper</c>, the namespace
/// <c>GameFramwork</c> itself) breaks every script that uses it without a compiler noticing. This is the list of
/// those names; a type or member that disappears from it fails here.
/// </summary>
public sealed class ScriptBoundNamesTests
{
    /// <summary>Types of the namespace "GameFramwork" (nested ones as Outer+Inner) and their members scripts use.</summary>
    private static readonly Dictionary<string, string> s_Names = new()
    {
        ["AniSound"] = "Loop Sounds TotalFrame m_LastNormalizedTime",
        ["AudioAdapter"] =
            "AudioSrc FadeInTime FadeOutTime OnEnabled OnReturnThis PauseAudio PlayAudio StartFadeIn " +
            "StartFadeOut StopAudio StopFadeIn StopFadeOut Volume m_FadeOutStep",
        ["AutoReturnable"] = "OnFrame OnReset ReturnTime m_CurTime",
        ["BGMManager"] =
            "Init MuteBGM Play PlaySound PlaySoundLoop StopBGM StopSoundLoop SwitchBGM UnMuteBGM bgmMap bgms " +
            "currentBgm m_LoopSoundMap",
        ["BGMManager+BgmTag"] = "End None battleBGM campsiteBGM",
        ["BaseMonoAdaptor`1"] = "",
        ["BundleHelper"] = "BundleInfoName BunldePrefKey CaculateCheckSum",
        ["BundleInfo"] = "Bundles CatalogMd5 UpdateInfo Version",
        ["DelayEvent"] = "m_cacheInt",
        ["DeviceScore"] = "Delay OnGetScore Reset Score SetQuality Test fib",
        ["DeviceScore+Result"] = "fi score",
        ["DuiAdaper"] =
            "AnchorTransfrom CanUpdatePositionAndScale GetUIPosition IsVisiable MinScale Offset OnCreate " +
            "OnEnabled OnLateFrame OnReset OnReturnThis OnSetAnchorTransform ScaleOffset SetAnchorTransform " +
            "SetParent UpdatePosition UpdateScale m_DistanceOffset m_IsVisiable m_MainCamera m_MaxDistance " +
            "m_MinDistance m_UICamera m_UpdatePositionAndScale",
        ["ExtensionMethods"] = "AngleTo DistanceTo ToKwInt",
        ["FEvent"] = "BroadCastEvent",
        ["FEventRegister"] = "AddEventHandler RemoveEventHandler Subscribe _BroadCastEvent",
        ["FEventRegisterBase"] = "_AddEventHandler _RemoveEventHandler _Subscribe _delegate",
        ["FEventRegisterBase+HandlerRemover"] = "Release",
        ["FEventRegister`1"] = "AddEventHandler RemoveEventHandler Subscribe _BroadCastEvent",
        ["FEventRegister`2"] = "AddEventHandler RemoveEventHandler Subscribe _BroadCastEvent",
        ["FEventRegister`3"] = "AddEventHandler RemoveEventHandler Subscribe _BroadCastEvent",
        ["FEventRegister`4"] = "AddEventHandler RemoveEventHandler Subscribe _BroadCastEvent",
        ["FEvent`1"] = "BroadCastEvent",
        ["FEvent`2"] = "BroadCastEvent",
        ["FEvent`3"] = "BroadCastEvent",
        ["FEvent`4"] = "BroadCastEvent",
        ["FramworkEventManager"] =
            "InitJsonOver InitResPoolOver LanguageChange OnGameStart OnGestureEvent OnGuildCreated " +
            "OnSDKInitOver PlayerTap ToastWarning UIClose UIHide UIShow",
        ["GameComponent"] =
            "Channel Init InitSDK InitSDKOver InitSuccess IsSDKDebug IsSceneLoadOver LoadRewardVideoAd " +
            "OnDestroyed ServerURl",
        ["GameInit"] = "DestroyThis ILLoader Ins Language NextSceneName OnCreate OnDestroyed OnFirstFrame OnFrame",
        ["GameSetting"] =
            "AutoAttack AutoProps AutoSkill GuideNeedCtrlSkill HighBounceRandom IsBGSoundOpen IsFXSoundOpen " +
            "LowBounceRandom OpenGuide SpeedUp SpeedUpParam 额外奖励次数上限",
        ["GeneralManager"] = "GetManager InitManager Initialize RegistNetHandler UnInitialize",
        ["HotMgr"] = "CreateInstance Init appDomain",
        ["IJson"] = "CloneInit GetSid Init",
        ["ILBaseBehaviour"] =
            "ILClassName ILInit ILInstance OnCreate OnDestroyed OnDisabled OnEnabled OnFirstFrame OnFixedStep " +
            "OnFocus OnFrame OnGuiPass OnLateFrame OnPause OnQuit",
        ["ILBaseView"] = "IsPushStack IsSubView RefOjectArray SortingOrder UIHideType UIShowType",
        ["ILBaseViewAdaptor"] = "",
        ["ILBehaviour"] = "",
        ["ILBehaviourPointerClickHandler"] = "",
        ["ILDuiAdapter"] =
            "ILClassName ILInit ILInstance OnCreate OnReset OnReturnThis OnSetAnchorTransform SetParent " +
            "UpdatePosition m_IsInit",
        ["ILIJsonAdaptor"] = "",
        ["ILIManagerAdaptor"] = "",
        ["ILLoader"] = "InitIL OnInitOver WaitForDebugger m_HotScriptsDll m_HotScriptsDllPdb",
        ["ILRegister"] =
            "RegistAdaptor RegistDelegate RegistRedirection __ILMonoName__Internal__ " +
            "__mono_instance_internal__",
        ["ILRegister+SomeFunction"] = "",
        ["ILRegisterHelper"] = "RegistAdaptor RegistDelegate",
        ["ILSceneBehaviour"] = "Obj SkyBoxName",
        ["IManager"] = "Initialize RegistNetHandler UnInitialize",
        ["IRelease"] = "Release",
        ["JsonBase"] = "Clone CloneInit GetSid Init Sid",
        ["KwInt"] = "CompareTo Digits FloorToInt GetScientificNotationString GetValue Normalize One Value Zero",
        ["LanguageUtil"] = "GetLanguageStr GetLocalLanguageStr GetLocalLanguageint GetSystemLanguageStr KeyOfLanguage",
        ["LogLevel"] = "Error Exception Max None Normal Warning",
        ["LogMgr"] = "Level Log LogError LogException LogWarning",
        ["ManagerHelper"] = "GetManager",
        ["Mission"] = "Awards CloneInit Des FinishNumber GoTo LastSid MissionState Needs TargetType TaskChangeTime Type",
        ["MonoAdaptor"] = "",
        ["MonoILDuiAdaptor"] = "",
        ["MonoSingleton`1"] = "Init Instance OnCreate Release m_Instace",
        ["Platform"] = "IsAndroid IsEditor IsIOS IsMobile IsStandalone",
        ["Player"] =
            "ChangeLevel CurMapInfo DeviceID GetKey GirlData IsGameStart PetData PlayerData Reset ReturnIndex SaveReturnIndex " +
            "SetCurMap SetGirl SetPet SetPlayer UserID",
        ["PointerClickHandlerAdaptor"] = "",
        ["QualityEnum"] = "High Low Middle",
        ["RefObj"] = "ILPath Obj",
        ["ResLoader"] =
            "AddForcePos AddForceReturnable Get GetAndAddRig GetAsync InitGameobjPool InitPoolOver " +
            "InstantiateAsync LoadInstance LoadObj LoadPercent LoadSceneAsync LoadSync PoolParent RentSound " +
            "Return SetParticle SetRigAndColider UnloadSceneAsync m_ResPool",
        ["ResPool"] = "Clear Count Dequeue Enqueue ResName m_OriginObj m_Queue",
        ["ResPreLoader"] = "InitPoolLabels OnCreate OnDestroyed PreLoadScenes",
        ["ResUpdate"] =
            "Channel CheckUpdate CopyStreamAssets InitResUpdateView Load OnFirstFrame OnResUpdateOver " +
            "OutUpdate Recover ResourceVersion UpdateInfoText UpdatePersent WWWDownload WaitForSetServerURL " +
            "bundleLoadPath catalogPath oldBackupBundleDir requestUrl tempBundleDir",
        ["ResUpdate+UrlVersionResult"] = "ForceUp Notice Result UpType VersionResult",
        ["ResUpdateView"] =
            "AskDownload Dialog OnCreate OnDestroyed UpdateForced UpdateInfoText UpdatePersent confirmFrame " +
            "downloadText infoText no slider text yes",
        ["Returnable"] =
            "CacheSceneObject CacheTransform CtrlClass OnCreate OnFrame OnReset OnReturnThis ResName Reset " +
            "ResetTrailRender ReturnThis SetMove SetParticleSystemTexture m_ArriveCallBack m_CurMoveTime " +
            "m_InMove m_InitPos m_MoveTime m_Offset m_ParticleSystems m_Return m_Target m_TrailRender",
        ["RoutineAdapter"] = "",
        ["RoutineMgr"] = "StartARoutine",
        ["SampleAttribute"] = "",
        ["SampleContext"] = "Add Combine Count Get GetInstance Init InitOtherJson SampleList SampleMap",
        ["SampleFactory"] =
            "DecodeBytes Get GetInstance GetSampleContext InitEncodeSeed InitJson IsEncodeJson IsInitOver " +
            "LoadPercent SEED",
        ["SampleHelper"] = "Get GetInstance GetSampleContext",
        ["SceneBehaviourAdaptor"] = "",
        ["Setting"] =
            "AutoUseFoodLifePercent GirlDistanceFromPlayer IsAutoUseFood PetDistanceFromPlayer " +
            "PetOffsetFromThePlayer Quality Reset ServerURL SetQuality UrlReSetting 关卡难度系数1 关卡难度系数2 每次增加能量值 " +
            "能量最大值 装备成长系数",
        ["SingleBundleInfo"] = "Length Md5",
        ["SingleBundleUpdateInfo"] = "Length Md5 PatchFile",
        ["Sound"] = "伐木 出现道具 取消按钮 弓箭技能 弓箭攻击 普通按钮 石刀技能 石刀攻击 确认按钮 获得石币 获得道具 采矿 钓鱼上钩 钓鱼出水 钓鱼拉扯 钓鱼挥杆 锤技能 锤攻击",
        ["SoundInfo"] = "Frame IsPlayed Sound",
        ["SoundType"] = "BGSound FXSound",
        ["TimeEvent"] =
            "AllTime EndTime GetPercent InitEvent IsOver PassedTime RemainTime StartTime Startup " +
            "TimeOverAction TimeOverActionWithParm mRemainTime",
        ["TimeEventManager"] = "AddTimeEvent DelayAction Init Release RemoveTimeEvent",
        ["ToolKit"] =
            "ASCIIToString CallAndroidMethod CaptureMainCamera ConvertToK DeleteKey DistanceWithoutY " +
            "GetAllTime GetData GetDigitsSuffix GetFloat GetInt GetRemainTime GetString GetUIPosition HasKey " +
            "LoadPlayerData Reset RijndaelDecrypt RijndaelEncrypt SavePlayerData SetFloat SetInt SetLayer " +
            "SetString SplitStringToFloatArray SplitStringToIntArray SplitStringToIntJaggedArray2D " +
            "SplitStringToVecor2Int SplitStringToVecor3 StringContainAlphabet XOR XORDecrypt XOREncrypt key",
        ["UIHideTypeEnum"] = "Destroy Hide None",
        ["UIShowTypeEnum"] = "DoNothing Pop Static",
        ["UpdateBundleInfo"] = "CatalogPatchFile CatalogPatchSize Infos Version",
        ["VelmarDebug"] = "EnableLog Log LogError LogException LogFormat LogGreen LogNormal LogRed LogWarning LogYellow",
        ["ViewSound"] = "SoundPath",
        // The level loop.
        ["Map"] =
            "CurMapInfo GetCurPlayerEventSid GetNextEventGridInfo GridInterval LoadPercent MaxEventCount MaxOverEventCount " +
            "OverEventCount PlayerEventGrids PlayerMoveStart RemainEventCount SetPlayerEventGrid m_IsInit",
        ["BattleSceneBehaviour"] = "DontNeedWarnig ExitBattle FixedTime InitBattleAttacker LastDeadMonsterPos NeedCureTarget PauseBattle",
        ["AttackerBehaviour"] = "GetAniIndex ResetLife SetCampsiteBehaviour SetEquipModel SetShowWeaponInCampsite",
        ["PlayerBehaviour"] = "BattlePlayer GetProgressToEventPos GetIdleYaw GetTargetPosition GetCacheEventWeapon",
        ["GirlBehaviour"] = "BattlePlayer",
        ["PerformanceBehaviour"] = "LoadPercent",
        ["EventManager"] =
            "ClickAward ClickAwardCollectOver MapAwardCollectOver OnClickEventSpeedUP OnDequeueMapEvent OnGetAwardGirlAction " +
            "OnGetMapEventAward OnLevelEnd OnLevelStart OnMapEventOver OnMapEventRefresh OnMapEventStart OnMapLoaded " +
            "OnMapLoadingNeedUI OnOthertPlayerEventEnter OnQualityTypeChange OnTriggerEvent PlayerEventStrengthCost " +
            "SendMissionEventNotIL BattleSkillPerRefresh BattleSkillRefresh PlayerDie OnBattleStateChange " +
            "EnterPlayerControlEventView MoveToPlayerControlEvenPos PlayFellingAnimation PlayFishingAnimation " +
            "ChangePlayerMiningState GetMiningInitMineralSid PlayCollectAnimation PlayCollectEndSignal " +
            "PlayCollectAwardType IsBackCampAfterEvent LoadEquipModel",
        ["MapEventParams"] = "AnimationLength CurAnimationTime CurTimes MapEventType TotalTimes",
        ["FishMapEventParams"] = "FishPos ShowUI",
        // Battle, skills, equipment and the camera.
        ["FightBehaviour"] = "AddBattleBuff ClearAllSkillAndBuff GetBuff HasBuff RemoveAllBattleBuff RemoveBattleBuff",
        ["HPAttribute"] = "AddHPInCampsite ChangeEnergy CurLife Energy ResetLife",
        ["BattleSkill"] = "Ready SkillAnimation SkillData needPlayerCtrl",
        ["Skill"] = "AnimationSid Describe Icon Name TriggerType TriggerValue",
        ["RoleClothing"] = "SetEquipByType",
        ["TBOrbitHelper"] = "SetTarget",
        ["GMSetting"] = "ChangeBattleCameraView",
    };

    /// <summary>
    /// NonPublic is needed because scripts may use protected members; it brings private and
    /// internal ones along, which IsReachable then sorts out. Instance and Static are both named
    /// because a lookup with neither finds no field, method or property. FlattenHierarchy adds the
    /// public and protected static members of base classes, which reflection otherwise leaves out
    /// of a derived type's answer.
    /// </summary>
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                           | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// The names are plain text, so a symbol rename that leaves strings alone makes the lookup
    /// fail. To rename something on purpose, change the scripts with it and then the entry. Nothing
    /// compares the other way round, from assembly to list, so a new member that scripts use has to
    /// be entered by hand.
    /// </summary>
    [Fact]
    public void EveryNameTheScriptsBindToStillExists()
    {
        // GameStatics serves just to point at the assembly to search. A listed type moved to
        // another assembly without a type forwarder counts as missing, even if its full name stays
        // the same.
        var assembly = typeof(GameStatics).Assembly;
        // Failures are gathered and asserted once after the loop, so one run shows the whole
        // extent of a rename.
        var missing = new List<string>();
        // The list is filled through the indexer, so a type name entered twice compiles and runs,
        // but the later member string replaces the earlier one and its names go unchecked. Add
        // members to the entry a type already has.
        foreach (var (typeName, memberNames) in s_Names)
        {
            // The lookup is case-sensitive and gives null for an unknown name instead of throwing.
            // Keys follow the runtime's spelling, with a plus sign before a nested type and the
            // number of type parameters after a generic one, so FEvent and its generic forms are
            // separate entries.
            var type = assembly.GetType("GameFramwork." + typeName);
            if (type is null)
            {
                // A lost type is reported once under its full name and its members are skipped,
                // since they could not be looked up and would bury the cause.
                missing.Add("GameFramwork." + typeName);
                continue;
            }
            // Dropping empty pieces lets a type stand without members: its string yields no names,
            // so the existence of the type is its whole check. It also makes a doubled space
            // harmless where two string pieces are joined. A space forgotten at such a join does
            // harm, as the names on both sides run into one and are reported missing.
            foreach (string member in memberNames.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (!HasMember(type, member)) missing.Add($"{typeName}.{member}");
        }

        Assert.True(missing.Count == 0, "names the scripts bind to are gone: " + string.Join(", ", missing));
    }

    /// <summary>A member of the type, its bases or (for interfaces) the interfaces it extends; callable from a derived script class.</summary>
    private static bool HasMember(Type type, string name)
    {
        // The walk ends after object, whose BaseType is null. GetMember reports inherited public
        // and protected members at the first step, but it leaves out the nested types of a base
        // class, so the steps upwards are not redundant. One reachable match is enough, so a
        // private overload does not hide a usable one.
        for (Type? t = type; t is not null; t = t.BaseType)
            if (t.GetMember(name, AnyMember).Any(m => IsReachable(m))) return true;
        // An interface has no BaseType, so the loop above looks at it alone and the ones it
        // extends are searched here. For a class this line also accepts a name that exists on an
        // interface it implements, for example through an explicit implementation, whose method in
        // the class carries a longer private name.
        return type.GetInterfaces().Any(i => i.GetMember(name, AnyMember).Length > 0);
    }

    /// <summary>
    /// Private, internal and private protected members are refused, because a class derived in
    /// another assembly cannot use them. A property passes when one of its accessors qualifies, so
    /// a public getter with a private setter is enough; nonPublic must be true there, or a
    /// protected accessor would not be returned at all. An event is judged by its add accessor.
    /// Methods and constructors share the MethodBase arm, and nested types reach the last arm and
    /// pass whatever their visibility.
    /// </summary>
    private static bool IsReachable(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(nonPublic: true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily),
        _ => true,
    };

    /// <summary>
    /// The other test compares the list with the assembly, so it would still pass if a spelling
    /// were corrected in both. Here the odd spellings are written out a second time, and such a
    /// double correction fails.
    /// </summary>
    [Fact]
    public void TheMisspeltNamesAreAmongThem()
    {
        // These look like typos and are the first a tidy-up would "fix".
        string[] misspelt = ["DuiAdaper", "DuiAdaper.IsVisiable", "DuiAdaper.AnchorTransfrom", "MonoSingleton`1.m_Instace",
            "ResUpdate.UpdatePersent", "ToolKit.SplitStringToVecor3", "BundleHelper.CaculateCheckSum", "BundleHelper.BunldePrefKey",
            "FramworkEventManager"];
        foreach (string name in misspelt)
        {
            // A dot separates type from member and has no other use in these names, since nesting
            // is written with a plus sign. DuiAdaper.IsVisiable gives two parts;
            // FramworkEventManager gives one and is checked as a key alone.
            string[] parts = name.Split('.');
            // This assertion has to come first: for a missing key members is null, and the test
            // stops here with the name as its message.
            Assert.True(s_Names.TryGetValue(parts[0], out string? members), name);
            // Splitting compares whole names. A search in the joined string would also accept part
            // of a longer name, as UpdateInfo is of UpdateInfoText.
            if (parts.Length == 2) Assert.Contains(parts[1], members!.Split(' '));
        }
        // The namespace is compared as text because typeof follows a rename by itself, whereas the
        // literal does not.
        Assert.Equal("GameFramwork", typeof(DuiAdaper).Namespace);
    }
}
