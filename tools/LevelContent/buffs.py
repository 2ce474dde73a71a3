"""Buffs and skills: the Buff and Skill tables, the skills' animation rows (AnimationData and AnimationEvent sids
500-999, merged into those tables beside the attack rows), the skill fields of the party's and the stronger
monsters' weapons, and an effect template for every buff and skill under templates/Effects/Buffs.

Run by generate.py after the tables it merges into are written; running it again gives the same files."""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
ANIMATION_SIDS = range(500, 1000)

# Buff kinds by Type; categories: 1 beneficial, 2 debuff, 3 control.
SHIELD, ADD_ATTRIBUTE, CURE, PURIFY, SILENT, CONTINUOUS, PREVENT_CURE, REDUCE_INJURED, REDUCE_ATK, REDUCE_DEF, \
    DIZZINESS, SUMMON = range(1, 13)
REPLACE, DO_NOTHING, SUPER_POSITION = 0, 1, 2

# sid: (type, category, seconds, effect, colour, same-buff rule, parameters)
BUFFS = {
    1: (SHIELD, 1, 6, "Buff_Shield", "#7fc8ff", REPLACE, ["0.8"]),
    2: (ADD_ATTRIBUTE, 1, 8, "Buff_AttackUp", "#ff7a3a", DO_NOTHING, ["1", "0.3"]),
    3: (ADD_ATTRIBUTE, 1, 8, "Buff_DefenceUp", "#e0c040", DO_NOTHING, ["2", "0.3"]),
    4: (ADD_ATTRIBUTE, 1, 6, "Buff_Haste", "#80ffe0", DO_NOTHING, ["3", "-0.25"]),
    5: (ADD_ATTRIBUTE, 1, 6, "Buff_ParryUp", "#c0c0ff", DO_NOTHING, ["10", "0.2"]),
    6: (CURE, 1, 4.5, "Buff_Regen", "#7dff9a", REPLACE, ["1", "0.15"]),
    7: (PURIFY, 1, 3, "Buff_Purify", "#ffffff", REPLACE, ["2", "1"]),
    8: (SILENT, 3, 3, "Buff_Silence", "#9a6ad0", REPLACE, []),
    9: (CONTINUOUS, 2, 5, "Buff_Poison", "#60c030", REPLACE, ["1", "0"]),
    10: (PREVENT_CURE, 2, 5, "Buff_PreventCure", "#803040", REPLACE, []),
    11: (REDUCE_INJURED, 1, 6, "Buff_Guard", "#a0d0ff", REPLACE, ["0.3"]),
    12: (REDUCE_ATK, 2, 6, "Buff_Weaken", "#b04040", SUPER_POSITION, ["-0.1", "3"]),
    13: (REDUCE_DEF, 2, 6, "Buff_ArmorBreak", "#b08040", SUPER_POSITION, ["-0.1", "3"]),
    14: (DIZZINESS, 3, 1.5, "Buff_Dizzy", "#ffe060", REPLACE, []),
    15: (SUMMON, 0, 0.5, "Buff_Summon", "#a07050", REPLACE, ["2", "1"]),
}

# Event kinds and target choices of the animation events.
DAMAGE, CREATE_AMMO, RELEASE_BUFF, PLAY_EFFECT = 1, 2, 3, 4
CURRENT, RANGE, MIN_TARGET, MAX_TARGET, MIN_HP = range(5)


def ev(kind, **fields):
    return {"Type": kind, **fields}


# Skills: sid -> (name, description, trigger (2 start, 3 energy, 4 chance), chance, effect, colour, clip frames,
# [(frame, event)]). A chance is per battle step (30 a second) and only counts in a step the fighter is ready to
# attack (waiting out its cool-down): 0.006 with a 1.2 s cool-down comes to about one release in five attacks.
# Clip frames and event frames follow content/models/CLIPS.md ("Skill01" of each rig).
SKILLS = {
    1: ("旋风斩", "挥剑旋转，对周围敌人造成三次伤害", 3, 0, "Skill_Whirlwind", "#ffd070", 42,
        [(0, ev(PLAY_EFFECT, Effect="Skill_Whirlwind")),
         (14, ev(DAMAGE, FindTargetType=RANGE, Range=3, IsSkill=1, DamagePer=0.8)),
         (22, ev(DAMAGE, FindTargetType=RANGE, Range=3, IsSkill=1, DamagePer=0.8)),
         (30, ev(DAMAGE, FindTargetType=RANGE, Range=3, IsSkill=1, DamagePer=0.8))]),
    2: ("战吼", "提升自身攻击、攻速并减少受到的伤害", 4, 0.006, "Skill_WarCry", "#ff9040", 42,
        [(0, ev(PLAY_EFFECT, Effect="Skill_WarCry")),
         (14, ev(RELEASE_BUFF, SameCamp=True, BuffSids="2,4,11"))]),
    3: ("连珠箭", "连射三箭，并治疗生命最低的队友", 3, 0, "Skill_ArrowVolley", "#a0ffa0", 40,
        [(0, ev(PLAY_EFFECT, Effect="Skill_ArrowVolley")),
         (22, ev(DAMAGE, IsSkill=1, DamagePer=0.7)),
         (26, ev(DAMAGE, IsSkill=1, DamagePer=0.7)),
         (30, ev(DAMAGE, IsSkill=1, DamagePer=0.7)),
         (30, ev(RELEASE_BUFF, SameCamp=True, FindTargetType=MIN_HP, BuffSids="6,7,5"))]),
    4: ("守护祝福", "战斗开始时的祝福", 2, 0, "Skill_Blessing", "#fff0a0", 40,
        [(0, ev(PLAY_EFFECT, Effect="Skill_Blessing")),
         (20, ev(RELEASE_BUFF, SameCamp=True, FindTargetType=RANGE, Range=1, BuffSids="1"))]),
    5: ("撕咬", "重咬目标，使其中毒、破甲并无法治疗", 4, 0.008, "Skill_Bite", "#c03030", 40,
        [(20, ev(PLAY_EFFECT, Effect="Skill_Bite")),
         (28, ev(DAMAGE, IsSkill=1, DamagePer=1.5)),
         (28, ev(RELEASE_BUFF, BuffSids="9,13,10"))]),
    6: ("震地", "震击地面，眩晕并沉默周围敌人", 3, 0, "Skill_Quake", "#b09070", 40,
        [(18, ev(PLAY_EFFECT, Effect="Skill_Quake")),
         (30, ev(DAMAGE, FindTargetType=RANGE, Range=4, IsSkill=1, DamagePer=1.2)),
         (30, ev(RELEASE_BUFF, FindTargetType=RANGE, Range=4, BuffSids="14,8,12"))]),
    7: ("石肤", "获得护盾与防御，并召唤帮手", 4, 0.002, "Skill_StoneSkin", "#909090", 40,
        [(10, ev(PLAY_EFFECT, Effect="Skill_StoneSkin")),
         (18, ev(RELEASE_BUFF, SameCamp=True, BuffSids="1,3,15"))]),
}

# Whose weapon gets which skills: (table, fighter sid, what its name says, skill, stunt). A monster whose weapon row
# is shared with other fighters gets a copy of it (sid 900 + its own sid), so only it has the skills.
OWNERS = [("Character", 1, ("Boy", "男孩"), 1, 2), ("Character", 2, ("Girl", "女孩"), 3, 4),
          ("Monster", 3, ("Wolf", "狼"), 5, 0), ("Monster", 4, ("Golem", "石像"), 6, 7)]


def path(p):
    return os.path.join(ROOT, p)


def read(p, default):
    try:
        with open(path(p), encoding="utf-8") as f:
            return json.load(f)
    except FileNotFoundError:
        return default


def write(p, data):
    full = path(p)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def aura(name, colour, looping=True, burst=False):
    """A particle effect worn on a fighter: a looping aura for a buff, a burst for a skill."""
    fields = {"Looping": looping, "Duration": 2 if looping else 1, "ShapeRadius": 0.5, "SpreadAngle": 10,
              "StartSpeed": 0.8, "StartLifetime": 1.2, "LifetimeRandomness": 0.3, "EmissionRate": 24,
              "MaxParticles": 48, "Blend": "Additive", "StartColor": colour, "StartSize": 0.3,
              "SizeOverLifetime": {"Keys": [{"Time": 0, "Value": 0.3}, {"Time": 0.25, "Value": 1}, {"Time": 1, "Value": 0.4}]},
              "ColorOverLifetime": {"Keys": [{"Time": 0, "Color": "#ffffff00"}, {"Time": 0.15, "Color": "#ffffffff"},
                                             {"Time": 1, "Color": "#ffffff00"}]}}
    template = {"name": name, "components": [{"type": "GameFramwork.Returnable"},
                                             {"type": "Engine.Effects.ParticleSystem", "fields": fields}]}
    if burst:
        template["children"] = [{"name": "Burst", "components": [{"type": "Engine.Effects.ParticleSystem", "fields": {
            "Looping": False, "Duration": 0.5, "EmissionRate": 0, "BurstCount": 16, "MaxParticles": 16,
            "StartLifetime": 0.8, "StartSpeed": 3, "StartSize": 0.3, "SpreadAngle": 80, "StartColor": colour,
            "Blend": "Additive", "SpeedOverLifetime": {"Keys": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0.1}]},
            "ColorOverLifetime": {"Keys": [{"Time": 0, "Color": "#ffffffff"}, {"Time": 1, "Color": "#ffffff00"}]}}}]}]
    return template


def buffs():
    rows = []
    for sid, (kind, category, seconds, effect, colour, rule, params) in BUFFS.items():
        row = {"Sid": sid, "Type": kind, "BuffKind": category, "ExistTime": seconds, "Path": effect, "Zoom": 1,
               "SameHanle": rule}
        for i, value in enumerate(params):
            row[f"Param{i + 1}"] = value
        rows.append(row)
        write(f"templates/Effects/Buffs/{effect}.json", aura(effect, colour))
    write("tables/Buff.json", rows)
    # Where a summoned monster appears.
    write("templates/Effects/Buffs/porp_boss_01.json", aura("porp_boss_01", "#c0a080", looping=False, burst=True))


def skills():
    skill_rows, data_rows, event_rows = [], [], []
    event_sid = 500
    for sid, (name, describe, trigger, chance, effect, colour, frames, events) in SKILLS.items():
        animation_sid = 500 + sid
        sids, at = [], []
        for frame, event in events:
            event_sid += 1
            event_rows.append({"Sid": event_sid, **event})
            sids.append(str(event_sid))
            at.append(str(frame))
        data_rows.append({"Sid": animation_sid, "Name": "Skill01", "Type": 2, "Length": frames, "Cross": True,
                          "EventSids": ",".join(sids), "EventFrames": ",".join(at)})
        skill_rows.append({"Sid": sid, "Icon": "skill_%02d" % sid, "Name": name, "Describe": describe,
                           "TriggerType": trigger, "TriggerValue": chance, "RmoveAfterTrigger": False,
                           "AnimationSid": animation_sid})
        write(f"templates/Effects/Buffs/{effect}.json", aura(effect, colour, looping=False, burst=True))
    write("tables/Skill.json", skill_rows)
    merge("tables/AnimationData.json", data_rows)
    merge("tables/AnimationEvent.json", event_rows)


def merge(table, rows):
    """Our rows in the sids 500-999, the other rows of the table as they are."""
    kept = [r for r in read(table, []) if r.get("Sid") not in ANIMATION_SIDS]
    write(table, sorted(kept + rows, key=lambda r: r["Sid"]))


def weapons():
    weapon_rows = read("tables/Weapon.json", [])
    tables = {t: read(f"tables/{t}.json", []) for t in ("Character", "Monster")}
    users = {}
    for rows in tables.values():
        for row in rows:
            users[row.get("WeaponSid", 1)] = users.get(row.get("WeaponSid", 1), 0) + 1
    by_sid = {w["Sid"]: w for w in weapon_rows}
    for table, fighter_sid, names, skill, stunt in OWNERS:
        fighter = next((r for r in tables[table] if r["Sid"] == fighter_sid), None)
        if fighter is None or not any(n in fighter.get("Path", "") + fighter.get("Name", "") for n in names):
            print(f"buffs.py: no {names[0]} in {table}.json (sid {fighter_sid}); its skills are left out")
            continue
        weapon = by_sid.get(fighter.get("WeaponSid", 1))
        if weapon is None:
            print(f"buffs.py: the {names[0]}'s weapon {fighter.get('WeaponSid', 1)} is missing; its skills are left out")
            continue
        if table == "Monster" and (users.get(weapon["Sid"], 0) > 1 or weapon["Sid"] >= 900):
            own = dict(by_sid.get(900 + fighter_sid, weapon), Sid=900 + fighter_sid)
            by_sid[own["Sid"]] = own
            fighter["WeaponSid"] = own["Sid"]
            weapon = own
        weapon["SkillSid"], weapon["StuntSid"] = skill, stunt
        # A monster gains energy only from its hits: an energy skill needs a gain to ever fill the bar.
        if table == "Monster" and any(SKILLS[s][2] == 3 for s in (skill, stunt) if s) and not fighter.get("EachEnergy"):
            fighter["EachEnergy"] = 25
    write("tables/Weapon.json", sorted(by_sid.values(), key=lambda w: w["Sid"]))
    for table, rows in tables.items():
        write(f"tables/{table}.json", rows)


def generate():
    buffs()
    skills()
    weapons()


if __name__ == "__main__":
    generate()
