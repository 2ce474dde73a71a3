#!/usr/bin/env python3
"""Writes the level content: tables of levels, events and map templates, the map types' tile, event and ornament
templates built from primitives, the lighting sets, the party's templates and animator controllers.
Run from the repository root: python3 tools/LevelContent/generate.py (it rewrites the files it owns)."""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
import battle  # noqa: E402
import hits  # noqa: E402
import looks as looks_module  # noqa: E402
import pevents  # noqa: E402

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
TYPES = {1: "Grass", 2: "Desert", 3: "IceWorld"}
# The grounds and paths of the tiles drawn as planes (the battle tiles): the generated tile models' "ground" and
# "road" (content/models/palettes.json), so both kinds of tile meet without a seam of colour.
GROUND = {"Grass": "#84b25e", "Desert": "#dcbc88", "IceWorld": "#cddae7"}
PATH_COLOUR = {"Grass": "#d8bb8c", "Desert": "#c38f60", "IceWorld": "#94afd1"}
# Kinds of the activity events: (value, name, look of a trigger point).
KINDS = [(2, "Collect", ("Sphere", "#d9442b", 1.6)), (3, "Fishing", ("Cylinder", "#3a77c9", 0.3)),
         (4, "Felling", ("Cylinder", "#6b4a2b", 1.0)), (5, "Mining", ("Cube", "#8d8d8d", 1.5)),
         (6, "Peeling", ("Sphere", "#e6c84a", 1.2))]
ORNAMENTS = ["1,1", "1,2", "2,1", "2,2", "1,3", "3,1"]


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def renderer(mesh, colour, name):
    return {"type": "Engine.Rendering.MeshRenderer", "fields": {"Mesh": mesh, "Material": {"Name": name, "Color": colour}}}


def ground(colour, name, w=1, h=1):
    # The tile's walkable box (the tag's own box; the child looks are not navigation geometry).
    return [{"type": "Engine.Navigation.NavigationSourceTag",
             "fields": {"IncludeChildren": False, "Size": [25 * w, 0.2, 25 * h]}}], \
           [{"name": "Ground", "scale": [2.5 * w, 1, 2.5 * h],
             "components": [renderer("Plane", colour, name + "Ground")]}]


def tile(name, type_name, pooled="GameFramwork.Returnable", children=None, w=1, h=1, path=False, model=None):
    """A map template; with a generated model (`model`) it wears that model instead of its own primitive looks."""
    tag, look = ground(PATH_COLOUR[type_name] if path else GROUND[type_name], type_name + ("Path" if path else ""), w, h)
    components = [{"type": pooled}] + tag
    if model:
        components.append({"type": "GameFramwork.TemplateLook", "fields": {"Look": model}})
        look = []
    return {"name": name, "components": components, "children": look + (children or [])}


# Generated ornament models by footprint; footprints without one keep the primitive look.
ORNAMENT_MODELS = {"1,1": ["Trees", "Meadow", "Rocks"], "1,2": ["Grove1x2"], "2,1": ["Pond2x1"], "2,2": ["Hill2x2"],
                   "3,3": ["Forest3x3"]}


def ornament(type_name, size, model=None):
    w, h = map(int, size.split(","))
    if model:
        return tile(f"{type_name}{model}Ornament", type_name, w=w, h=h, model=f"{type_name}{model}")
    if (w, h) in [(1, 3), (3, 1)]:
        # No model of this footprint: a row of the type's one-tile ornaments, each cell wearing one.
        tag, _ = ground(GROUND[type_name], type_name, w, h)
        cells, singles = [], ORNAMENT_MODELS["1,1"]
        for k in range(w * h):
            i, j = (k, 0) if w > 1 else (0, k)
            cells.append({"name": f"Cell{i}{j}", "position": [25 * i - 12.5 * (w - 1), 0, 25 * j - 12.5 * (h - 1)],
                          "components": [{"type": "GameFramwork.WornModel",
                                          "fields": {"Model": f"{type_name}{singles[k % len(singles)]}"}}]})
        return {"name": f"{type_name}Ornament{w}x{h}", "components": [{"type": "GameFramwork.Returnable"}] + tag,
                "children": cells}
    props = []
    for i in range(w):
        for j in range(h):
            # A template stands on the centre of its rectangle.
            x, z = 25 * i - 12.5 * (w - 1), 25 * j - 12.5 * (h - 1)
            props.append({"name": f"Tree{i}{j}", "position": [x - 6, 2, z + 5], "scale": [3, 4, 3],
                          "components": [renderer("Cone", "#2f6b35" if type_name != "Desert" else "#7a8f3a", type_name + "Tree")]})
            props.append({"name": f"Rock{i}{j}", "position": [x + 7, 0.8, z - 6], "scale": [2.5, 1.6, 2],
                          "components": [renderer("Cube", "#7d7a72", type_name + "Rock")]})
    return tile(f"{type_name}Ornament{w}x{h}", type_name, children=props, w=w, h=h)


def event(type_name, kind_name, look):
    mesh, colour, size = look
    groups = []
    # Two alternative layouts: two or three trigger points each.
    for g, points in enumerate([[(-5, 3), (5, 3)], [(-6, 4), (0, 6), (6, 4)]]):
        items = []
        for k, (x, z) in enumerate(points):
            items.append({"name": f"Item{k}", "position": [x, 0, z],
                          "components": [{"type": "GameFramwork.EventItem"}]})
        groups.append({"name": f"Group{g}", "components": [{"type": "GameFramwork.EventGroup"}], "children": items})
    return tile(f"{type_name}{kind_name}Event", type_name, "GameFramwork.EventTriggerInfo", groups, path=True,
                model=f"{type_name}{kind_name}")


def map_templates():
    prefab_rows, sid = [], 1
    for t, type_name in TYPES.items():
        folder = f"templates/Maps/{type_name}"
        write(f"{folder}/folder.json", {"labels": [type_name]})
        for road in ["Road", "Road2"]:
            write(f"{folder}/{type_name}{road}Path.json", tile(f"{type_name}{road}Path", type_name, path=True, model=f"{type_name}{road}"))
            prefab_rows.append({"Sid": sid, "Path": f"{type_name}{road}Path", "MapEventType": 0, "MapType": t}); sid += 1
        for value, kind_name, look in KINDS:
            write(f"{folder}/{type_name}{kind_name}Event.json", event(type_name, kind_name, look))
            prefab_rows.append({"Sid": sid, "Path": f"{type_name}{kind_name}Event", "MapEventType": value, "MapType": t}); sid += 1
        for size in sorted(set(ORNAMENTS) | set(ORNAMENT_MODELS)):
            w, h = size.split(",")
            for model in ORNAMENT_MODELS.get(size, [None]):
                name = f"{type_name}{model}Ornament" if model else f"{type_name}Ornament{w}x{h}"
                write(f"{folder}/{name}.json", ornament(type_name, size, model))
                prefab_rows.append({"Sid": sid, "Path": name, "MapEventType": 7, "MapType": t, "Size": size}); sid += 1
    for t, name in battle.battle_tiles(write, tile, TYPES):
        prefab_rows.append({"Sid": sid, "Path": name, "MapEventType": 1, "MapType": t}); sid += 1
    write("tables/MapPrefabInfo.json", prefab_rows)


# The lighting sets of the map types: a warm sun from the camera's left and a little behind it (the strip runs
# along +z away from the camera), high enough to light the tops, low enough to shade the sides and throw shadows
# that read beside the objects; a cool sky ambient so that shaded sides and shadows are bluish rather than black;
# fog far out only, to give the distance depth. The post-processing grades gently (a little contrast, a little less
# saturation, warm highlights); bloom, at high quality only, touches only the brightest highlights.
LIGHTING = {
    "Grass": {"sky": ("#5b8fc7", "#d9e7dc", "#8aa072"), "ambient": ("#617085", "#6a6c60", "#4a4636"),
              "sun": ([0.55, -0.8, 0.3], "#dcc49c"), "fog": ("#d9e7dc", 90, 300),
              "grade": {"Contrast": 8, "Saturation": -2, "ColorFilter": "#fffaf0"}},
    "Desert": {"sky": ("#6a9ccc", "#f2e2c2", "#c9a878"), "ambient": ("#66708a", "#7a705f", "#5e4f3a"),
               "sun": ([0.6, -0.75, 0.28], "#dec196"), "fog": ("#f0dfc0", 90, 300),
               "grade": {"Contrast": 10, "Saturation": -12, "ColorFilter": "#fff6ea"}},
    "IceWorld": {"sky": ("#6f9fd6", "#e6eff8", "#a8bccc"), "ambient": ("#62769a", "#6c7c92", "#505d74"),
                 "sun": ([0.55, -0.72, 0.35], "#d6c4aa"), "fog": ("#e4edf6", 80, 280),
                 "grade": {"Contrast": 6, "Saturation": 0, "ColorFilter": "#fbfcff"}},
}


def lighting():
    for type_name, l in LIGHTING.items():
        (top, horizon, bottom), (sky, equator, ground_colour) = l["sky"], l["ambient"]
        (direction, sun), (fog, fog_start, fog_end) = l["sun"], l["fog"]
        environment = {"SkyTop": top, "SkyHorizon": horizon, "SkyBottom": bottom, "AmbientSky": sky,
                       "AmbientEquator": equator, "AmbientGround": ground_colour, "LightDirection": direction,
                       "LightColor": sun, "FogEnabled": True, "FogMode": "Linear", "FogColor": fog,
                       "FogStart": fog_start, "FogEnd": fog_end}
        profile = {"Bloom": {"Threshold": 0.92, "Intensity": 0.3, "Scatter": 1.5},
                   "ColorAdjustments": dict(l["grade"]),
                   "LiftGammaGain": {"Lift": [0.0, 0.004, 0.016], "Gamma": [1, 1, 1], "Gain": [1.02, 1.0, 0.97]}}
        write(f"templates/Lighting/{type_name}P.json", {
            "name": f"{type_name}P",
            "components": [{"type": "GameFramwork.PerformanceItem", "fields": {
                "EquatorColor": equator, "GroundColor": ground_colour, "FogColor": fog, "MapType": type_name}}],
            "children": [{"name": "Volume", "components": [{"type": "GameFramwork.PostProcessVolume"}]},
                         {"name": "Environment", "components": [
                             {"type": "Engine.Rendering.SceneEnvironment", "fields": environment}]},
                         {"name": "Grading", "components": [
                             {"type": "Engine.Rendering.PostProcessing.PostProcessVolume",
                              "fields": {"Profile": profile}}]}]})


# Clip lengths in frames at 30 a second: the activities' loops and awards follow from these.
CLIPS = {"AttackReady": 40, "Run": 20, "Walk": 30, "Idle": 60, "Collect01": 45, "Collect02": 40, "Collect03": 40,
         "Collect04": 45, "Collect051": 30, "Collect052": 30, "Collect053": 30,
         # The player events' swings.
         "FellingIdle": 40, "Felling0": 36, "Felling1": 36, "Felling2": 40, "PreMining": 40, "Mining": 40,
         "FailMining": 36}


# The model's clip sets the party plays: those of their first weapons (the boy's sword, the girl's bow).
MODEL_CONTROLLERS = {"Boy": "BoyController0", "Girl": "GirlController1"}
# The clothes the boy and the girl wear when nothing is equipped in a slot (RoleClothing's default parts).
CLOTHES = {"Boy": {"Cloth": "BoyShirt01", "Skirt": "BoyPants01"}, "Girl": {"Cloth": "GirlDress01", "Skirt": "GirlSkirt01"}}


# The camera over the strip: high and far enough to see the party, the path ahead and the next event tile (tiles
# are 25 units, the party stands 2 to 3.5 units tall), low enough that the sides of things and their shadows show;
# walking, the party stays a little below the middle (OrbitLookAhead) with some 32 units of path in view ahead of
# it below the top panel. The player may zoom and turn within these limits. The camera comes back to where the
# player left it when it returns to a character.
LEVEL_VIEW = {"initViewMode": "INIT_Mode", "InitPitch": 48, "InitYaw": 0, "InitDistance": 48, "useLastView": True,
              "minDistance": 14, "maxDistance": 80, "clampPitchAngle": True, "minPitch": 20, "maxPitch": 80}
# The party (and the monsters) at two and a half times the models' size, so they read beside ornaments of a tile's size.
ACTOR_SCALE = 2.5


def party():
    looks = {"Boy": ("GameFramwork.PlayerBehaviour", "#3d6fd1", 1.0), "Girl": ("GameFramwork.GirlBehaviour", "#d14f8a", 0.9),
             "Pet": ("GameFramwork.FightBehaviour", "#c98a3a", 0.5)}
    write("templates/Actors/folder.json", {"labels": ["Actors"]})
    for name, (cls, colour, height) in looks.items():
        battle_clips = dict(battle.BATTLE_CLIPS, **(battle.BOW_CLIPS if name == "Girl" else {}))
        clips = [(n, f, True) for n, f in CLIPS.items()] + \
                [(n, f, n in battle.LOOPING) for n, f in battle_clips.items() if n not in CLIPS]
        controller = {"name": f"{name}ActorController", "default": "AttackReady",
                      "states": [{"name": n, "clip": {"name": n, "frames": f, "loop": loop, "tracks": []}} for n, f, loop in clips]}
        # The worn model's sockets give the centre and hand anchors; the fighter keeps its trigger collider.
        _, collider, _ = battle.fighter_parts(height, 0.4 * height)
        template = {
            "name": f"{name}Actor", "layer": battle.FIGHTER_LAYER,
            "components": [{"type": cls, "fields": {"Collider": {"ref": "", "component": "Engine.Physics.CapsuleCollider"}}},
                           {"type": "Engine.Navigation.NavigationAgent", "fields": {"Speed": 5, "Radius": 0.4, "Acceleration": 40, "AngularSpeed": 720}},
                           {"type": "Engine.Animation.Animator", "fields": {"Controller": f"{name}ActorController"}},
                           collider],
            "children": [{"name": "Body", "position": [0, height, 0], "scale": [0.8 * height, height, 0.8 * height],
                          "components": [renderer("Capsule", colour, name)]}]}
        # The party wears the generated boy, girl and pet.
        template, controller = looks_module.wear(template, name, controller, MODEL_CONTROLLERS.get(name))
        if name in CLOTHES:
            template = looks_module.clothe(template, CLOTHES[name])
            template = looks_module.orbit_adapter(template, LEVEL_VIEW)
        write(f"controllers/Party/{name}ActorController.json", controller)
        write(f"templates/Actors/{name}Actor.json", template)
    garment_templates, garment_rows = looks_module.garments()
    for garment in garment_templates:
        write(f"templates/Actors/Garments/{garment['name']}.json", garment)
    # The battle weapons wear the generated sword and bow models (grip at the origin), held in the hand's socket.
    for tool, model in [("Weapon_Sword01", "Sword01"), ("Weapon_Sword02", "Sword10"), ("Weapon_Bow01", "Bow01"),
                        ("Weapon_Bow02", "Bow10")]:
        write(f"templates/Actors/{tool}.json", {
            "name": tool, "components": [{"type": "GameFramwork.WornModel", "fields": {"Model": model}},
                                         {"type": "GameFramwork.Returnable"}]})
    # Battle numbers: the party wins the first levels' fights with room to spare.
    turn = {"MoveAngularSpeed": 360, "RunAngularSpeed": 720}
    write("tables/Character.json", [
        {"Sid": 1, "Path": "BoyActor", "Name": "男孩", "Scale": ACTOR_SCALE, "MoveSpeed": 2.5, "RunSpeed": 6, "Radius": 0.4, **turn,
         "RoundSpeed": 10, "Life": 1200, "Atk": 120, "Def": 30, "PunctureRate": 0.1, "PunctureDamage": 1.5,
         "DodgyRate": 0.05, "MaxEnergy": 100, "EachEnergy": 20, "WeaponSid": 1},
        {"Sid": 2, "Path": "GirlActor", "Name": "女孩", "Scale": ACTOR_SCALE, "MoveSpeed": 2.5, "RunSpeed": 6, "Radius": 0.4, **turn,
         "RoundSpeed": 10, "Life": 900, "Atk": 90, "Def": 20, "PunctureRate": 0.1, "PunctureDamage": 1.5,
         "DodgyRate": 0.1, "MaxEnergy": 100, "EachEnergy": 25, "WeaponSid": 2}])
    write("tables/Monster.json", [{"Sid": 1, "Path": "PetActor", "Scale": ACTOR_SCALE, "Name": "宠物", "MoveSpeed": 3, "RunSpeed": 7, "PetRunSpeed": 7,
                                    "Radius": 0.3, **turn, "RoundSpeed": 10, "Life": 500, "Atk": 30, "Def": 10,
                                    "MaxEnergy": 100, "WeaponSid": 3},
                                   # Monster kinds for battle events: a slime and a wolf fall to the boy alone, the
                                   # golem is too much for the girl alone (their templates come with the battle content).
                                   {"Sid": 2, "Path": "Monster_Slime", "Scale": ACTOR_SCALE, "Name": "史莱姆", "MoveSpeed": 1.5, "RunSpeed": 3,
                                    "Radius": 0.4, **turn, "RoundSpeed": 8, "Life": 300, "Atk": 40, "Def": 5,
                                    "DefenseType": 0, "MaxEnergy": 100, "WeaponSid": 3},
                                   {"Sid": 3, "Path": "Monster_Wolf", "Scale": ACTOR_SCALE, "Name": "狼", "MoveSpeed": 2.5, "RunSpeed": 5,
                                    "Radius": 0.5, **turn, "RoundSpeed": 12, "Life": 500, "Atk": 60, "Def": 10,
                                    "DodgyRate": 0.1, "DefenseType": 2, "MaxEnergy": 100, "WeaponSid": 3},
                                   {"Sid": 4, "Path": "Monster_Golem", "Scale": ACTOR_SCALE, "Name": "石像", "MoveSpeed": 1.2, "RunSpeed": 2.5,
                                    "Radius": 0.8, **turn, "RoundSpeed": 6, "Life": 1500, "Atk": 80, "Def": 40,
                                    "ParryRate": 0.15, "ParryCoefficient": 0.5, "DefenseType": 1, "MaxEnergy": 100,
                                    "WeaponSid": 3}])
    # Weapon models by level: the boy's sword and the girl's bow change looks at level 10.
    write("tables/EquipmentModel.json", [
        {"Sid": 1, "Levels": "1;10", "Names": "木剑;金剑", "Icons": "icon_sword01;icon_sword02",
         "Models": "Weapon_Sword01;Weapon_Sword02", "GirlModels": "Weapon_Sword01;Weapon_Sword02"},
        {"Sid": 2, "Levels": "1;10", "Names": "短弓;长弓", "Icons": "icon_bow01;icon_bow02",
         "Models": "Weapon_Bow01;Weapon_Bow02", "GirlModels": "Weapon_Bow01;Weapon_Bow02"}] + garment_rows)
    # What the camp offers in each garment slot: one piece per model stage, its level choosing the stage's look.
    slot_attributes = {0: (2, 20), 1: (3, 300), 2: (2, 30), 3: (1, 15), 4: (1, 10)}  # (attribute, value at level 1)
    equipment = []
    for row in garment_rows:
        slot = row["Sid"] - 11
        attribute, value = slot_attributes[slot]
        for stage, (level, name) in enumerate(zip(row["Levels"].split(";"), row["Names"].split(";"))):
            equipment.append({"Sid": 100 + 10 * slot + stage + 1, "Type": slot, "EquipModel": row["Sid"], "Level": int(level),
                              "NameNew": name, "IconNew": row["Icons"].split(";")[stage], "Quality": stage + 1,
                              "AttributeType": attribute, "AttributeValue": value * int(level), "Price": 200 * int(level)})
    write("tables/Equipment.json", equipment)
    write("tables/Food.json", [
        {"Sid": 1, "Name": "烤鱼", "Icon": "food_fish", "CD": 5, "AddHPValue": 200, "Count": 0},
        {"Sid": 2, "Name": "蘑菇汤", "Icon": "food_soup", "CD": 8, "AddHPValue": 450, "Quality": 2, "Count": 0}])
    write("tables/Props.json", [
        {"Sid": 1, "Name": "草药包", "Icon": "props_herb", "CD": 10, "AddHPValue": 300, "BaseValue": 150, "Count": 0}])
    attacks = battle.animations(write)
    write("tables/Weapon.json", [
        {"Sid": 1, "Type": 6, "EquipModel": 1, "AnimatorIndex": 0, "Range": 1.2, "AttackCD": 1.2, "AttackType": 1,
         "WeaponType": 0, "AnimationSids": attacks[1]},
        {"Sid": 2, "Type": 6, "EquipModel": 2, "AnimatorIndex": 1, "Range": 6, "FlyTime": 0.4, "AttackCD": 1.5,
         "AttackType": 3, "WeaponType": 2, "AnimationSids": attacks[2]},
        {"Sid": 3, "Type": 6, "AnimatorIndex": 0, "Range": 1, "AttackCD": 1.5, "AttackType": 2, "WeaponType": 1,
         "AnimationSids": attacks[3]}])
    battle.monsters(write, renderer, looks_module.wear)


def levels():
    events, sid_of = [], {}
    for value, kind_name, _ in KINDS:
        for awards in range(1, 5):
            sid = value * 10 + awards
            sid_of[(value, awards)] = sid
            events.append({"Sid": sid, "Type": value, "AwardsType": value, "AwardCount": awards,
                           "CostStrength": 2 * awards})
    events += battle.battle_events()
    write("tables/MapEvent.json", events)
    rows = []
    kinds = [k[0] for k in KINDS]
    for level in range(1, 51):
        map_type = 1 + ((level - 1) // 3) % 3 if level <= 30 else 1 + (level % 3)
        # The first levels are shorter: three events, then one more a level up to the six a strip holds.
        count = min(6, 2 + level)
        chosen = [kinds[(level + i) % len(kinds)] for i in range(count)]
        # Awards per event rise from one to four over the first 35 levels, one event at a time, so a level's
        # award grows by about one every two levels instead of in steps of four.
        awards = 1 + 3 * (level - 1) / 34
        sids = [sid_of[(k, min(4, int(awards + i / count)))] for i, k in enumerate(chosen)]
        rows.append({"Sid": level, "Type": map_type,
                     "Events": ",".join(map(str, battle.place_battles(level, sids))),
                     "PlayerEvents": "", "Awards": str(10 * level), "AwardLevel": 1 + level // 10})
    write("tables/MapInfo.json", rows)


map_templates()
lighting()
party()
levels()
hits.generate(ROOT, write)
__import__("buffs").generate()  # buffs and skills: after the tables whose rows they merge into or extend
battle.scale_monsters(__import__("buffs").read, write)  # the levels' monsters: copies of the kinds with their skills
pevents.extend()
