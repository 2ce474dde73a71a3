"""Attack animations of the weapons and the monsters: AnimationData, AnimationEvent and HitEventInfo rows (sids
1-499; other sids in those tables belong to other generators and are kept), the weapon rows' AnimationSids and
projectiles, the projectile and hit-effect templates (templates/Effects/Hits), and the attack states of the party's
placeholder controllers. Clip names, lengths and hit frames follow models/CLIPS.md. Called from generate.py."""
import json, os

MINE = range(1, 500)

# One attack: (animation sid, clip, frames, [(event sid, frame)]) — frames and hit frames as in CLIPS.md.
SWORD = [(1, "Attack01", 22, [(1, 11)]), (2, "Attack02", 24, [(6, 12)])]                  # BipedSword
BOW = [(11, "Attack01", 30, [(2, 18)]), (12, "Attack02", 34, [(2, 14), (2, 24)])]        # BipedBow
SLIME = [(21, "Attack01", 22, [(3, 12)]), (22, "Attack02", 26, [(3, 14)])]               # Slime
QUADRUPED = [(31, "Attack01", 20, [(4, 10)]), (32, "Attack02", 26, [(4, 15)])]           # Quadruped: wolf, pet
GOLEM = [(41, "Attack01", 24, [(5, 12)]), (42, "Attack02", 28, [(7, 16)])]               # Biped

# Event rows: Type 1 damage, 2 projectile; EffectPosition 1 weapon; EffectType 1 projectile.
EVENTS = [
    {"Sid": 1, "Type": 1, "HitEventSid": 1, "Sound": "chop_01"},
    {"Sid": 2, "Type": 2, "EffectPosition": 1, "EffectType": 1, "MiddlePosYOffset": 0.6, "HitEventSid": 2, "Sound": "arrow_01"},
    {"Sid": 3, "Type": 1, "HitEventSid": 3},
    {"Sid": 4, "Type": 1, "HitEventSid": 4},
    {"Sid": 5, "Type": 1, "HitEventSid": 5, "Sound": "hammer_01"},
    {"Sid": 6, "Type": 1, "HitEventSid": 6, "Sound": "chop_02"},
    {"Sid": 7, "Type": 1, "HitEventSid": 7, "Sound": "hammer_02"},
]

# Hit rows: Type 0 hurt, 1 hit-fly (Value seconds), 2 knock-back (Value chance); effects play at the target.
HITS = [
    {"Sid": 1, "Type": 0, "Effect": "SwordHit"},
    {"Sid": 2, "Type": 0, "Effect": "ArrowHit"},
    {"Sid": 3, "Type": 0, "Effect": "MonsterHit"},
    {"Sid": 4, "Type": 0, "Effect": "MonsterHit"},
    {"Sid": 5, "Type": 2, "Value": 0.3, "Effect": "HeavyHit"},
    {"Sid": 6, "Type": 2, "Value": 0.25, "Effect": "SwordHit"},
    {"Sid": 7, "Type": 1, "Value": 0.8, "Effect": "HeavyHit"},
]

# Weapon sid -> (attacks, extra fields); 4 and 5 are new: the slime and the golem play clips of their own.
WEAPONS = {1: (SWORD, {}), 2: (BOW, {"AmmoPath": "Arrow"}), 3: (QUADRUPED, {}),
           4: (SLIME, {"Type": 6, "AnimatorIndex": 0, "Range": 1, "AttackCD": 1.5, "AttackType": 2, "WeaponType": 1}),
           5: (GOLEM, {"Type": 6, "AnimatorIndex": 0, "Range": 1, "AttackCD": 1.5, "AttackType": 2, "WeaponType": 1})}
MONSTER_WEAPONS = {"Monster_Slime": 4, "Monster_Golem": 5}

# The party's placeholder controllers get the attack clips of their weapons.
PARTY_ATTACKS = {"Boy": SWORD, "Girl": BOW, "Pet": QUADRUPED}


def read(root, path):
    full = os.path.join(root, path)
    if not os.path.exists(full):
        return []
    with open(full, encoding="utf-8") as f:
        return json.load(f)


def merge(root, write, path, rows):
    """This generator's rows in place of its sids, the other rows kept, in sid order."""
    kept = [r for r in read(root, path) if r.get("Sid") not in MINE]
    write(path, sorted(kept + rows, key=lambda r: r["Sid"]))


def animation_rows():
    rows = []
    for attacks, _ in WEAPONS.values():
        for sid, clip, frames, events in attacks:
            rows.append({"Sid": sid, "Name": clip, "Length": frames, "Cross": True,
                         "EventSids": ",".join(str(e) for e, _ in events),
                         "EventFrames": ",".join(str(f) for _, f in events)})
    return rows


def weapons(root, write):
    rows = {r["Sid"]: r for r in read(root, "tables/Weapon.json")}
    for sid, (attacks, extra) in WEAPONS.items():
        row = rows.setdefault(sid, {"Sid": sid})
        row.update(extra)
        row["AnimationSids"] = ",".join(str(a[0]) for a in attacks)
    write("tables/Weapon.json", [rows[s] for s in sorted(rows)])
    monsters = read(root, "tables/Monster.json")
    for row in monsters:
        if row.get("Path") in MONSTER_WEAPONS:
            row["WeaponSid"] = MONSTER_WEAPONS[row["Path"]]
    write("tables/Monster.json", monsters)


def party_controllers(root, write):
    for name, attacks in PARTY_ATTACKS.items():
        path = f"controllers/Party/{name}ActorController.json"
        controller = read(root, path)
        if not controller:
            continue
        names = {s["name"] for s in controller["states"]}
        for _, clip, frames, _ in attacks:
            if clip not in names:
                controller["states"].append({"name": clip, "clip": {"name": clip, "frames": frames, "loop": False, "tracks": []}})
        write(path, controller)


def burst(colour, count, speed, size, gravity):
    return {"type": "Engine.Effects.ParticleSystem", "fields": {
        "Looping": False, "Duration": 0.5, "EmissionRate": 0, "BurstCount": count, "MaxParticles": count + 4,
        "StartLifetime": 0.35, "LifetimeRandomness": 0.4, "StartSpeed": speed, "SpeedRandomness": 0.5,
        "StartSize": size, "SizeRandomness": 0.4, "SpreadAngle": 180, "GravityModifier": gravity,
        "StartColor": colour, "Blend": "Additive",
        "SizeOverLifetime": {"Keys": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0}]},
        "ColorOverLifetime": {"Keys": [{"Time": 0, "Color": "#ffffffff"}, {"Time": 1, "Color": "#ffffff00"}]}}}


def templates(write):
    write("templates/Effects/Hits/folder.json", {"labels": ["Hits"]})
    # Hit effects are placed at the target's feet: the burst sits at body height, and each goes back by itself.
    for name, colour, count, speed, size, gravity, height in [
            ("SwordHit", "#ffe08a", 16, 6, 0.14, 0.6, 0.8), ("ArrowHit", "#fff2d0", 10, 4, 0.12, 0.4, 0.8),
            ("MonsterHit", "#ff8a6a", 12, 4, 0.16, 0.8, 0.7), ("HeavyHit", "#d8c8a0", 24, 7, 0.22, 1.2, 0.6)]:
        write(f"templates/Effects/Hits/{name}.json", {
            "name": name, "components": [{"type": "GameFramwork.AutoReturnable", "fields": {"ReturnTime": 1}}],
            "children": [{"name": "Burst", "position": [0, height, 0], "components": [burst(colour, count, speed, size, gravity)]}]})
    # Projectiles wear the generated models "Sphere" and "Arrow" (which fly along +z) and keep those names as
    # pool names; their files are named apart from the models' own templates.
    for name, colour, width in [("Sphere", "#ffe8b0", 0.15), ("Arrow", "#fff2d0", 0.06)]:
        write(f"templates/Effects/Hits/Ammo{name}.json", {
            "name": name, "components": [{"type": "GameFramwork.Ammoable"}],
            "children": [{"name": "Look", "components": [{"type": "Engine.Rendering.SkinnedRenderer", "fields": {"Mesh": f"{name}.Mesh"}}]},
                         {"name": "Trail", "components": [{"type": "Engine.Effects.TrailRenderer", "fields": {
                             "Time": 0.25, "MinVertexDistance": 0.1, "Width": width, "MaxPoints": 24, "Material": {"Color": colour},
                             "ColorOverLength": {"Keys": [{"Time": 0, "Color": "#ffffffaa"}, {"Time": 1, "Color": "#ffffff00"}]}}}]}]})


def generate(root, write):
    merge(root, write, "tables/HitEventInfo.json", HITS)
    merge(root, write, "tables/AnimationEvent.json", EVENTS)
    merge(root, write, "tables/AnimationData.json", animation_rows())
    weapons(root, write)
    party_controllers(root, write)
    templates(write)
