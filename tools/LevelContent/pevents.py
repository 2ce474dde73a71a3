"""Player-event content: the tile templates of the four player events of every map type (the generated tile model
with the prop's component on top), their button, the button's icons, and the rows that place them on the levels.
Called from generate.py once it has written its tables: `extend()` adds to them."""
import json, os, struct, zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
TYPES = {1: "Grass", 2: "Desert", 3: "IceWorld"}
# Map event type, name of the generated tile and prop model, the prop's component, its object's name.
KINDS = [(11, "Fishing", "GameFramwork.PlayerFishingController"),
         (12, "Mining", "GameFramwork.PlayerMineGroup"),
         (13, "Felling", "GameFramwork.FellingTreeController"),
         (14, "Collect", "GameFramwork.CollectCameraArchor")]
# The minerals a mining event may show (sid, model, swings to break it, award), in the scripts' table.
MINERALS = [(1, "Mineral_Copper", 3, 2), (2, "Mineral_Iron", 4, 3), (3, "Mineral_Gold", 5, 5),
            (4, "Mineral_Crystal", 5, 6)]
ICONS = {"IC_034": "#3a77c9", "IC_020": "#8d8d8d", "IC_019": "#6b4a2b", "IC_035": "#d9442b"}
# What each icon shows on its disc, so the button says its event at a glance: a fish, an ore crystal, a tree, a fruit.
PICTURES = {"IC_034": "fish", "IC_020": "ore", "IC_019": "tree", "IC_035": "fruit"}


def picture(kind, u, v):
    """Whether the point (u, v), from -1 to 1 with v up, is on the white picture of `kind`."""
    if kind == "fish":
        body = (u - 0.12) ** 2 / 0.42 ** 2 + v ** 2 / 0.26 ** 2 <= 1
        tail = -0.62 <= u <= -0.25 and abs(v) <= (-0.25 - u) * 0.9 + 0.02
        eye = (u - 0.32) ** 2 + (v - 0.06) ** 2 <= 0.05 ** 2
        return (body or tail) and not eye
    if kind == "ore":
        return abs(u) / 0.38 + abs(v) / 0.5 <= 1
    if kind == "tree":
        low = -0.22 <= v <= 0.25 and abs(u) <= (0.25 - v) * 0.95 + 0.05
        high = 0.05 <= v <= 0.62 and abs(u) <= (0.62 - v) * 0.8
        trunk = abs(u) <= 0.1 and -0.46 <= v < -0.22
        return low or high or trunk
    if kind == "fruit":
        apple = u ** 2 + (v + 0.08) ** 2 <= 0.36 ** 2
        stem = abs(u - 0.02) <= 0.04 and 0.22 <= v <= 0.46
        leaf = (u - 0.17) ** 2 / 0.15 ** 2 + (v - 0.38) ** 2 / 0.07 ** 2 <= 1
        return apple or stem or leaf
    return False


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def load_commented(path):
    with open(os.path.join(ROOT, path), encoding="utf-8") as f:
        return json.loads("\n".join(l for l in f.read().splitlines() if not l.lstrip().startswith("//")))


def event_spot(type_name, kind):
    """Where the tile model puts the prop (its child "Event")."""
    tiles = load_commented(f"models/tiles/{type_name}.json")["tiles"]
    for child in tiles[f"{type_name}Player{kind}"].get("children", []):
        if child.get("name") == "Event":
            return child.get("at", [0, 0, 0])
    return [0, 0, 0]


def template(type_name, kind, component):
    children = [{"name": f"Player{kind}", "position": event_spot(type_name, kind), "components": [{"type": component}]}]
    if kind == "Collect":
        # The ground the flying fruit aims at: the score display's screen point is cast onto it.
        children.append({"name": "road1x1_01 (1)", "components": [
            {"type": "Engine.Physics.BoxCollider", "fields": {"Size": [25, 0.2, 25], "IsTrigger": True}}]})
    return {"name": f"{type_name}Player{kind}Event",
            "components": [{"type": "GameFramwork.EventTriggerInfo"},
                           {"type": "Engine.Navigation.NavigationSourceTag",
                            "fields": {"IncludeChildren": False, "Size": [25, 0.2, 25]}},
                           {"type": "GameFramwork.TemplateLook", "fields": {"Look": f"{type_name}Player{kind}"}}],
            "children": children}


def button():
    # The round icon (with its light rim) is the button's face: the button's own square only takes the press.
    return {"name": "PlayerEventAdapter", "layer": "UI",
            "components": [{"type": "Engine.UI.UIRect", "fields": {"Size": [96, 96]}},
                           {"type": "GameFramwork.PlayerEventAdapter", "fields": {"Offset": [0, 3, 0]}}],
            "children": [{"name": "Button", "components": [
                {"type": "Engine.UI.UIRect", "fields": {"Size": [96, 96]}},
                {"type": "Engine.UI.UIImage", "fields": {"Color": "#fff6d800"}},
                {"type": "Engine.UI.Button"}],
                "children": [{"name": "Icon", "components": [
                    {"type": "Engine.UI.UIRect", "fields": {"Size": [72, 72]}},
                    {"type": "Engine.UI.UIImage", "fields": {"Color": "#ffffff", "RaycastTarget": False}}]}]}]}


def png(path, colour, size=64, kind=None):
    """A round icon in one colour with a light rim and, for a `kind`, its white picture, as an RGBA PNG."""
    r, g, b = (int(colour[i:i + 2], 16) for i in (1, 3, 5))
    rows = []
    c = (size - 1) / 2
    for y in range(size):
        row = bytearray([0])
        for x in range(size):
            d = ((x - c) ** 2 + (y - c) ** 2) ** 0.5
            if d <= c - 4:
                # Smoothed: the share of 3 × 3 samples of the pixel on the picture.
                share = sum(picture(kind, ((x + (sx + 0.5) / 3) / size) * 2 - 1, 1 - ((y + (sy + 0.5) / 3) / size) * 2)
                            for sx in range(3) for sy in range(3)) / 9 if kind else 0
                row += bytes([round(r + (255 - r) * share), round(g + (255 - g) * share), round(b + (255 - b) * share), 255])
            elif d <= c:
                row += bytes([250, 246, 216, 255])
            else:
                row += bytes([0, 0, 0, 0])
        rows.append(bytes(row))

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xffffffff)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) + \
        chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "wb") as f:
        f.write(data)


# Player events of the levels: two a level, then three; every kind by level five. A player event's side slot is
# drawn over 24 path steps, but the party walks past that many side tiles only on a strip of six events: the
# shorter first levels (three to five events) have none, as any slot past their last event would be left out
# (the content build refuses such a level).
LEVEL_KINDS = {4: ["Fishing", "Felling"], 5: ["Mining", "Collect"]}
ORDER = ["Felling", "Fishing", "Mining", "Collect"]
FIRST_LEVEL = 4


def kinds_of(level):
    if level < FIRST_LEVEL:
        return []
    if level in LEVEL_KINDS:
        return LEVEL_KINDS[level]
    count = 2 if level < 20 else 3
    return [ORDER[(level + i) % len(ORDER)] for i in range(count)]


def read(path):
    with open(os.path.join(ROOT, path), encoding="utf-8") as f:
        return json.load(f)


def extend():
    """Writes the player-event templates and adds their prefab rows, events and level placements to the tables."""
    prefab_rows, event_rows, level_rows = read("tables/MapPrefabInfo.json"), read("tables/MapEvent.json"), read("tables/MapInfo.json")
    sid = max(r["Sid"] for r in prefab_rows) + 1
    for t, type_name in TYPES.items():
        for value, kind, component in KINDS:
            name = f"{type_name}Player{kind}Event"
            write(f"templates/Maps/{type_name}/{name}.json", template(type_name, kind, component))
            prefab_rows.append({"Sid": sid, "Path": name, "MapEventType": value, "MapType": t}); sid += 1
    # The buttons are pooled at start-up with the fight's world-space UI (the scripts build the screen in code).
    write("templates/Maps/PlayerEventUI/Pooled/folder.json", {"labels": ["BattleUI"]})
    write("templates/Maps/PlayerEventUI/Pooled/PlayerEventAdapter.json", button())
    for icon, colour in ICONS.items():
        png(f"templates/Maps/PlayerEventUI/{icon}.png", colour, kind=PICTURES[icon])
    # Player events: sids 1<value><n>; the awards grow with n (trees, fish, swings, fruit). A mining event's
    # MonsterSids names its mineral.
    sid_of = {}
    for value, kind, _ in KINDS:
        for n in range(1, 4):
            sid = value * 100 + n
            sid_of[(kind, n)] = sid
            row = {"Sid": sid, "Type": value, "AwardsType": value, "AwardCount": 2 + n, "CostStrength": 2 + n}
            if kind == "Mining":
                row["MonsterSids"] = str(MINERALS[n - 1][0])
            event_rows.append(row)
    for row in level_rows:
        level = row["Sid"]
        n = min(3, 1 + (level - 1) // 10)
        row["PlayerEvents"] = ",".join(str(sid_of[(k, n)]) for k in kinds_of(level))
    write("tables/MapPrefabInfo.json", prefab_rows)
    write("tables/MapEvent.json", event_rows)
    write("tables/MapInfo.json", level_rows)
    write("tables/PlayerEventMineral.json", [
        {"Sid": s, "Model": m, "Hits": h, "Award": a} for s, m, h, a in MINERALS])
