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

# Who fights at which level: the kinds of the group, from the level on. Within a band of levels the group's life
# and attack are scaled so that its threat (the group's life times its attack, both summed) follows one smooth
# curve over all levels: a new kind joins at the same threat the band before ended on, so there is no cliff.
GROUPS = [(1, [SLIME]), (3, [SLIME, SLIME]), (5, [WOLF, SLIME]), (10, [WOLF, SLIME, SLIME]),
          (15, [WOLF, WOLF, SLIME]), (30, [GOLEM, WOLF, SLIME])]
# The base numbers the scaling starts from (Monster.json's rows of the kinds): life, attack.
BASE = {SLIME: (300, 40), WOLF: (500, 60), GOLEM: (1500, 80)}
# The golem is slow and its skills help it less than the wolf's bite: in the threat its life counts
# less than half.
THREAT_LIFE = {GOLEM: 700}
BATTLE_SID = 100
# A level's monsters are rows of their own: sid 1000 + 10 × level + the kind's sid.
TIER_SID = 1000
LEVELS = 50


def threat(level):
    """The group's life × attack the party meets at a level: quick growth over the first ten levels, which the
    party wins with room to spare, then a steady climb to level 25 where losses begin to count, and a slow one
    after it, where the fights are a real challenge already."""
    if level <= 10:
        return 10000 * level ** 0.9
    if level <= 25:
        return 10000 * 10 ** 0.9 * (1 + 0.1 * (level - 10))
    return threat(25) + 1500 * (level - 25)


def group(level):
    kinds = [k for first, k in GROUPS if level >= first][-1]
    life = sum(THREAT_LIFE.get(k, BASE[k][0]) for k in kinds)
    atk = sum(BASE[k][1] for k in kinds)
    return kinds, (threat(level) / (life * atk)) ** 0.5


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


# The map types whose tile models (content/models/tiles) have a "<type>Battle" tile.
BATTLE_MODELS = {"Grass", "Desert", "IceWorld"}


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
        # It wears the map type's generated battle tile (a clearing of road with trees at the corners); the stones
        # stand at the corners where a map type has no such model.
        model = f"{type_name}Battle" if type_name in BATTLE_MODELS else None
        write(f"templates/Maps/{type_name}/{name}.json",
              tile(name, type_name, "GameFramwork.EventTriggerInfo", groups + ([] if model else marks), path=True,
                   model=model))
        rows.append((t, name))
    return rows


def battle_events():
    return [{"Sid": BATTLE_SID + level, "Type": 1, "AwardsType": 1, "AwardCount": 1,
             "MonsterSids": ",".join(str(TIER_SID + 10 * level + k) for k in group(level)[0])}
            for level in range(1, LEVELS + 1)]


def scale_monsters(read, write):
    """The level's monster rows: copies of the kinds' rows (skills and all, so after the buffs' part) with life
    and attack scaled to the level's threat."""
    rows = [r for r in read("tables/Monster.json", []) if r["Sid"] < TIER_SID]
    by_sid = {r["Sid"]: r for r in rows}
    for level in range(1, LEVELS + 1):
        kinds, scale = group(level)
        for k in sorted(set(kinds)):
            rows.append(dict(by_sid[k], Sid=TIER_SID + 10 * level + k, Life=round(BASE[k][0] * scale),
                             Atk=round(BASE[k][1] * scale)))
    write("tables/Monster.json", rows)


def place_battles(level, sids):
    """The level's event list with its battles: one from level 1 (the second event), a second from level 4, the
    first level whose strip holds six events."""
    sids = list(sids)
    battle = BATTLE_SID + level
    sids[1] = battle
    if level >= 4 and len(sids) >= 5:
        sids[len(sids) - 2] = battle
    return sids
