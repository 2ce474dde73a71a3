#!/usr/bin/env python3
"""Writes content/scenes/Benchmark.json: a stand-in for a full level, for the renderer's frame-time runs.

A 5 x 26 strip of 25-unit tiles with a winding path, ornaments (trees, rocks, bushes) on every free tile, 3 party
members and 10 monsters made of primitives, 500 particles, 3 trails, 30 world-anchored labels and a
post-processing volume. Deterministic: run it again after changing it and commit the scene.
"""
import json
import math
import os
import random

TILE = 25.0
COLUMNS, ROWS = 5, 26
ORNAMENT_LAYER = 9
rng = random.Random(20261225)


def renderer(mesh, colour, cast=True, texture=None):
    fields = {"Mesh": mesh, "Material": {"Color": colour}}
    if texture:
        fields["Material"]["Texture"] = texture
    if not cast:
        fields["CastShadows"] = False
    return {"type": "Engine.Rendering.MeshRenderer", "fields": fields}


def obj(name, position=None, scale=None, rotation=None, components=None, children=None, layer=None):
    o = {"name": name}
    if position is not None:
        o["position"] = [round(v, 3) for v in position]
    if rotation is not None:
        o["rotation"] = [round(v, 2) for v in rotation]
    if scale is not None:
        o["scale"] = [round(v, 3) for v in scale]
    if layer is not None:
        o["layer"] = layer
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def path_column(row):
    return max(0, min(COLUMNS - 1, 2 + round(1.6 * math.sin(row * 0.45))))


def tile_centre(col, row):
    return ((col - 2) * TILE, 0.0, row * TILE)


def ornaments(col, row):
    cx, _, cz = tile_centre(col, row)
    out = []
    for k in range(2):
        x, z = cx + rng.uniform(-9, 9), cz + rng.uniform(-9, 9)
        h = rng.uniform(2.5, 4.5)
        crown = rng.choice(["#3f7d33", "#4c8a3a", "#2f6a2c"])
        out.append(obj(f"Tree {col}-{row}-{k}", (x, 0, z), layer=ORNAMENT_LAYER, children=[
            obj("Trunk", (0, h * 0.5, 0), (0.45, h * 0.5, 0.45), components=[renderer("Cylinder", "#6b4a2f")], layer=ORNAMENT_LAYER),
            obj("Crown", (0, h + 0.9, 0), (2.6, 2.6, 2.6), components=[renderer(rng.choice(["Sphere", "Cone"]), crown)], layer=ORNAMENT_LAYER),
        ]))
    x, z = cx + rng.uniform(-10, 10), cz + rng.uniform(-10, 10)
    s = rng.uniform(0.8, 1.8)
    out.append(obj(f"Rock {col}-{row}", (x, s * 0.3, z), (s * 1.4, s * 0.7, s), (0, rng.uniform(0, 360), 0),
                   components=[renderer("Cube", "#8b8d90")], layer=ORNAMENT_LAYER))
    x, z = cx + rng.uniform(-10, 10), cz + rng.uniform(-10, 10)
    out.append(obj(f"Bush {col}-{row}", (x, 0.5, z), (1.6, 1.1, 1.6), components=[renderer("Sphere", "#5c9a40")], layer=ORNAMENT_LAYER))
    return out


def character(name, position, body_colour, head_colour, height, label):
    return obj(name, position, components=[
        {"type": "Engine.Rendering.BlobShadow", "fields": {"Radius": 0.55 * height, "Opacity": 0.55}},
        {"type": "Engine.Rendering.TextLabel", "fields": {"Text": label, "FontSize": 18, "Color": "#ffffff",
                                                          "Pivot": "Bottom", "FollowTransform": True,
                                                          "WorldOffset": [0, height * 1.35, 0]}},
    ], children=[
        obj("Body", (0, height * 0.5, 0), (0.7 * height * 0.6, height * 0.5 * 0.85, 0.7 * height * 0.6), components=[renderer("Capsule", body_colour)]),
        obj("Head", (0, height * 1.05, 0), (0.42 * height, 0.42 * height, 0.42 * height), components=[renderer("Sphere", head_colour)]),
    ])


def monster(name, position, colour, size, label):
    return obj(name, position, components=[
        {"type": "Engine.Rendering.BlobShadow", "fields": {"Radius": 0.7 * size, "Opacity": 0.5}},
        {"type": "Engine.Rendering.TextLabel", "fields": {"Text": label, "FontSize": 16, "Color": "#ffd0c0",
                                                          "Pivot": "Bottom", "FollowTransform": True,
                                                          "WorldOffset": [0, size * 1.5, 0]}},
    ], children=[
        obj("Body", (0, size * 0.5, 0), (size, size, size), components=[renderer(rng.choice(["Sphere", "Cube"]), colour)]),
        obj("Eye", (0, size * 0.75, -size * 0.45), (size * 0.25, size * 0.25, size * 0.1), components=[renderer("Sphere", "#ffffff")]),
    ])


def particles(name, position, fields, rotation=None):
    base = {"MaxParticles": 100, "EmissionRate": 50, "StartLifetime": 2, "Looping": True, "Duration": 4}
    base.update(fields)
    return obj(name, position, rotation=rotation, components=[{"type": "Engine.Effects.ParticleSystem", "fields": base}])


def main():
    objects = []
    objects.append(obj("Environment", components=[{"type": "Engine.Rendering.SceneEnvironment", "fields": {
        "SkyTop": "#2a62b8", "SkyHorizon": "#cfe0ee", "SkyBottom": "#8a9a84",
        "AmbientSky": "#8d9cba", "AmbientEquator": "#6e737a", "AmbientGround": "#4a4436",
        "LightDirection": [-0.45, -1.0, 0.5], "LightColor": "#e2d6bc",
        "FogEnabled": True, "FogMode": "Linear", "FogColor": "#cfe0ee", "FogStart": 45, "FogEnd": 150}}]))
    objects.append(obj("Volume", components=[{"type": "Engine.Rendering.PostProcessing.PostProcessVolume", "fields": {
        "Profile": {"Bloom": {"Threshold": 0.88, "Intensity": 0.6, "Scatter": 1.5},
                    "ColorAdjustments": {"PostExposure": 0.0, "Contrast": 6, "Saturation": 10, "ColorFilter": "#fff8ee"},
                    "LiftGammaGain": {"Lift": [0.01, 0.01, 0.02], "Gamma": [1, 1, 1], "Gain": [1.02, 1.0, 0.98]}}}}]))

    party_row = 3
    pc = path_column(party_row)
    px, _, pz = tile_centre(pc, party_row)
    cull = [0.0] * 32
    cull[ORNAMENT_LAYER] = 120.0
    objects.append(obj("Main Camera", (px, 19, pz - 27), rotation=(33, 0, 0), components=[
        {"type": "Engine.Rendering.Camera", "fields": {"FieldOfView": 50, "NearClip": 0.5, "FarClip": 170,
                                                       "Clear": "Sky", "IsMain": True, "LayerCullDistances": cull}}]))

    tiles = []
    for row in range(ROWS):
        pcol = path_column(row)
        for col in range(COLUMNS):
            x, y, z = tile_centre(col, row)
            on_path = col == pcol
            colour = "#b09a66" if on_path else rng.choice(["#5f8f45", "#679a4a", "#588a41"])
            tiles.append(obj(f"Tile {col}-{row}", (x, 0, z), (2.5, 1, 2.5),
                             components=[renderer("Plane", colour, cast=False)]))
            if not on_path:
                tiles.extend(ornaments(col, row))
    objects.append(obj("Map", children=tiles))

    party = [
        character("Boy", (px - 1.2, 0, pz), "#3a6fd8", "#f1c9a5", 1.7, "男孩 Lv 12"),
        character("Girl", (px + 1.2, 0, pz - 0.8), "#d84a8c", "#f1c9a5", 1.55, "女孩 Lv 11"),
        character("Pet", (px, 0, pz - 2.2), "#c98a3a", "#e0b070", 0.8, "宠物"),
    ]
    objects.append(obj("Party", children=party))
    monsters = []
    names = ["史莱姆", "蘑菇怪", "石头人", "野猪", "蝙蝠"]
    for i in range(10):
        a = i / 10 * 2 * math.pi
        mx, mz = px + math.cos(a) * 7 + rng.uniform(-1, 1), pz + 8 + math.sin(a) * 3.5
        monsters.append(monster(f"Monster {i}", (mx, 0, mz), rng.choice(["#8e3ad8", "#d8493a", "#3ad88a", "#777a80"]),
                                rng.uniform(0.9, 1.6), f"{names[i % 5]} Lv {3 + i}"))
    objects.append(obj("Monsters", children=monsters))

    soft = {"Keys": [{"Time": 0, "Value": 0.4}, {"Time": 0.2, "Value": 1}, {"Time": 1, "Value": 0.2}]}
    fade = {"Keys": [{"Time": 0, "Color": "#ffffff00"}, {"Time": 0.15, "Color": "#ffffffff"}, {"Time": 1, "Color": "#ffffff00"}]}
    effects = [
        particles("Aura", (px - 1.2, 0.1, pz), {"StartColor": "#ffd34a", "StartSize": 0.35, "StartSpeed": 1.2, "ShapeRadius": 0.7,
                                                 "SpreadAngle": 10, "Blend": "Additive", "SizeOverLifetime": soft, "ColorOverLifetime": fade}),
        particles("Dust", (px, 0.2, pz + 8), {"StartColor": "#b9a27a", "StartSize": 1.2, "StartSpeed": 0.6, "ShapeRadius": 5,
                                               "SpreadAngle": 80, "SizeOverLifetime": soft, "ColorOverLifetime": fade}),
        particles("Sparks", (px + 2.5, 1.2, pz + 6), {"StartColor": "#ffb25a", "StartSize": 0.18, "StartSpeed": 5, "SpreadAngle": 60,
                                                       "GravityModifier": 0.8, "Blend": "Additive", "ColorOverLifetime": fade,
                                                       "SpeedOverLifetime": {"Keys": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0.2}]}}),
        particles("Leaves", (px + 9, 6, pz + 4), {"StartColor": "#6fae3a", "StartSize": 0.3, "StartSpeed": 0.3, "ShapeRadius": 2.5,
                                                   "SpreadAngle": 180, "GravityModifier": 0.05, "ColorOverLifetime": fade}),
        particles("Loot Glow", (px - 3, 0.3, pz + 3), {"StartColor": "#8af0ff", "StartSize": 0.5, "StartSpeed": 0.8, "ShapeRadius": 0.4,
                                                        "SpreadAngle": 15, "Blend": "Additive", "SizeOverLifetime": soft, "ColorOverLifetime": fade}),
    ]
    objects.append(obj("Effects", children=effects))

    trail_fields = {"Time": 0.6, "MinVertexDistance": 0.15, "Width": 0.35, "MaxPoints": 64,
                    "WidthOverLength": {"Keys": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0}]},
                    "ColorOverLength": {"Keys": [{"Time": 0, "Color": "#ffffffff"}, {"Time": 1, "Color": "#ffffff00"}]},
                    "Blend": "Additive"}
    trails = []
    for i, colour in enumerate(["#7fd8ff", "#ffcf6a", "#d88aff"]):
        fields = dict(trail_fields)
        fields["Material"] = {"Color": colour}
        trails.append(obj(f"Wisp {i}", (0, 0, 0), components=[
            {"type": "Engine.Effects.CircularMotion", "fields": {"Centre": [px, 2.2 + i * 0.4, pz + 4], "Radius": 3 + i * 1.5,
                                                                  "Speed": 120 - i * 25, "BobHeight": 0.6, "Phase": i * 120}},
            {"type": "Engine.Effects.TrailRenderer", "fields": fields},
        ], children=[obj("Core", scale=(0.25, 0.25, 0.25), components=[renderer("Sphere", colour, cast=False)])]))
    objects.append(obj("Trails", children=trails))

    # 30 world-anchored labels: 13 over the characters above, 17 damage numbers around the fight.
    numbers = []
    for i in range(17):
        numbers.append(obj(f"Number {i}", (px + rng.uniform(-7, 7), rng.uniform(1.5, 3.5), pz + rng.uniform(3, 11)), components=[
            {"type": "Engine.Rendering.TextLabel", "fields": {"Text": f"-{rng.randint(10, 999)}.{rng.randint(0, 9)}K",
                                                              "FontSize": 22, "Color": rng.choice(["#ffef5a", "#ff6a4a", "#ffffff"]),
                                                              "Pivot": "Center", "FollowTransform": True}}]))
    objects.append(obj("Numbers", children=numbers))

    scene = {"name": "Benchmark", "objects": objects}
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "..", "content", "scenes", "Benchmark.json")
    with open(out, "w", encoding="utf-8") as f:
        f.write("// A stand-in for a full level, for frame-time runs of the renderer; written by\n")
        f.write("// bench/render/make_benchmark_scene.py (change the script, then run it again).\n")
        json.dump(scene, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
