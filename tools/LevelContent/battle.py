"""Battle content: the battle events and where they fall in the levels, the battle tiles of each map type, the
monster kinds' templates and animator controllers, the attack animation rows and their damage events.
Called from generate.py; the helpers it needs (write, renderer, tile) are passed in."""

# Fighters stand on layer 12: the girl's line of fire is tested against it.
FIGHTER_LAYER = 12

# The "Biped" clip set in frames (30 a second); the attack rows and the death state read these lengths.
BATTLE_CLIPS = {"Idle": 60, "AttackReady": 40, "Walk": 30, "Run": 20, "MoveBack": 30, "KnockBack": 20, "Hurt": 12,
                "Dodge": 14, "HitFly": 24, "Giddy": 48, "Die": 40, "Attack01": 24, "Attack02": 28, "Skill01": 40}
# The girl's bow set draws longer.
BOW_CLIPS = {"Attack01": 30, "Attack02": 34}
LOOPING = {"Idle", "AttackReady", "Walk", "Run", "MoveBack", "KnockBack", "Giddy"}

# Monster kinds: (template, sid in Monster.json, colour, body height, radius).
MONSTERS = [("Monster_Slime", 2, "#63c25a", 0.5, 0.4), ("Monster_Wolf", 3, "#8a8a96", 0.7, 0.5),
            ("Monster_Golem", 4, "#9a8266", 1.3, 0.8)]
SLIME, WOLF, GOLEM = 2, 3, 4
# The generated model each kind wears.
MODELS = {"Monster_Slime": "GreenSlime", "Monster_Wolf": "Wolf", "Monster_Golem": "Yeti"}

# Who fights at which level: the first groups fall to the party with room to spare, later ones are a real fight.
GROUPS = [(1, [SLIME]), (3, [SLIME, SLIME]), (6, [WOLF, SLIME]), (10, [WOLF, WOLF, SLIME]), (15, [GOLEM, SLIME]),
          (20, [GOLEM, WOLF, WOLF]), (30, [GOLEM, GOLEM, WOLF]), (40, [GOLEM, GOLEM, WOLF, WOLF])]
BATTLE_SID = 100


def fighter_parts(height, radius):
    """What every fighter template carries besides its look: the centre and hand anchors and a trigger collider on
    the fighter layer, referenced from the fighter component's fields."""
    fields = {"SelfCenterAnchorTransform": {"ref": "Center"}, "LeftHandTranform": {"ref": "LeftHand"},
              "RightHandTranform": {"ref": "RightHand"},
              "Collider": {"ref": "", "component": "Engine.Physics.CapsuleCollider"}}
    collider = {"type": "Engine.Physics.CapsuleCollider",
                "fields": {"Center": [0, height, 0], "Radius": radius, "Height": 2 * height, "IsTrigger": True}}
    anchors = [{"name": "Center", "position": [0, height, 0]},
               {"name": "LeftHand", "position": [-radius, height, 0.2]},
               {"name": "RightHand", "position": [radius, height, 0.2]}]
    return fields, collider, anchors


def controller(name, overrides=None):
    clips = dict(BATTLE_CLIPS, **(overrides or {}))
    return {"name": name, "default": "AttackReady",
            "states": [{"name": n, "clip": {"name": n, "frames": f, "loop": n in LOOPING, "tracks": []}}
                       for n, f in clips.items()]}


def monsters(write, renderer, wear=None):
    """Under the actors' folder, so they are pooled with the party at start-up. With `wear`, each wears its
    generated model, whose sockets give the centre and hand anchors."""
    for name, _, colour, height, radius in MONSTERS:
        fields, collider, anchors = fighter_parts(height, radius)
        if wear:
            fields = {"Collider": fields["Collider"]}
            anchors = []
        template = {
            "name": name, "layer": FIGHTER_LAYER,
            "components": [{"type": "GameFramwork.FightBehaviour", "fields": fields},
                           {"type": "Engine.Navigation.NavigationAgent",
                            "fields": {"Speed": 3, "Radius": radius, "Acceleration": 30, "AngularSpeed": 540}},
                           {"type": "Engine.Animation.Animator", "fields": {"Controller": f"{name}Controller"}},
                           collider],
            "children": anchors + [{"name": "Body", "position": [0, height, 0],
                                    "scale": [2 * radius, height, 2 * radius],
                                    "components": [renderer("Sphere" if name == "Monster_Slime" else "Capsule",
                                                            colour, name)]}]}
        animator_controller = controller(f"{name}Controller")
        if wear:
            template, animator_controller = wear(template, MODELS[name], animator_controller)
        write(f"controllers/Monsters/{name}Controller.json", animator_controller)
        write(f"templates/Actors/Monsters/{name}.json", template)


def animations(write):
    """Attack rows of the three weapons: the boy's sword, the girl's bow and the monsters' claws. Frames are the
    clips' own; the hit lands on the clip's hit frame."""
    rows = [
        # sid, clip, frames, hit frames, event
        (1, "Attack01", 24, [12], 1), (2, "Attack02", 28, [16], 1),
        (3, "Attack01", 30, [18], 2), (4, "Attack02", 34, [14, 24], 3),
        (5, "Attack01", 24, [12], 1), (6, "Attack02", 28, [16], 1)]
    write("tables/AnimationData.json", [
        {"Sid": sid, "Name": clip, "Type": 1, "WeaponType": 1, "Length": frames, "Cross": True,
         "EventSids": ",".join(str(event) for _ in hits), "EventFrames": ",".join(map(str, hits)), "LoopTime": 1}
        for sid, clip, frames, hits, event in rows])
    write("tables/AnimationEvent.json", [
        {"Sid": 1, "Type": 1, "DamagePer": 1, "Range": 2},
        {"Sid": 2, "Type": 2, "DamagePer": 1, "Range": 8},
        {"Sid": 3, "Type": 2, "DamagePer": 0.6, "Range": 8}])
    return {1: "1,2", 2: "3,4", 3: "5,6"}


def battle_tiles(write, tile, types):
    """One battle tile per map type: the monsters wait at its centre and the fight starts when the boy steps on it."""
    rows = []
    for t, type_name in types.items():
        items = [{"name": f"Item{k}", "position": [x, 0, z], "components": [{"type": "GameFramwork.EventItem"}]}
                 for k, (x, z) in enumerate([(-3, -6), (3, -6)])]
        groups = [{"name": "Group0", "components": [{"type": "GameFramwork.EventGroup"}], "children": items}]
        marks = [{"name": f"Stone{k}", "position": [x, 0.3, z], "scale": [1.2, 0.6, 1.2],
                  "components": [{"type": "Engine.Rendering.MeshRenderer",
                                  "fields": {"Mesh": "Cube", "Material": {"Name": "BattleStone", "Color": "#6e5a4a"}}}]}
                 for k, (x, z) in enumerate([(-9, 9), (9, 9), (-9, -9), (9, -9)])]
        name = f"{type_name}NormalBattleEvent"
        write(f"templates/Maps/{type_name}/{name}.json",
              tile(name, type_name, "GameFramwork.EventTriggerInfo", groups + marks, path=True))
        rows.append((t, name))
    return rows


def battle_events():
    return [{"Sid": BATTLE_SID + i, "Type": 1, "AwardsType": 1, "AwardCount": 1,
             "MonsterSids": ",".join(map(str, group))} for i, (_, group) in enumerate(GROUPS)]


def group_of(level):
    index = 0
    for i, (first, _) in enumerate(GROUPS):
        if level >= first:
            index = i
    return BATTLE_SID + index


def place_battles(level, sids):
    """The level's event list with its battles: one from level 1 (the second event), a second from level 5."""
    sids = list(sids)
    battle = group_of(level)
    sids[1] = battle
    if level >= 5 and len(sids) >= 5:
        sids[len(sids) - 2] = battle
    return sids
