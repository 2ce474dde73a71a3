"""Dresses actor templates in the generated character models (content/models/characters).

`wear(template, model, controller)` takes an actor template (a dict as written to content/templates) and the name
of a generated character, and returns the template wearing it and the actor's animator controller reconciled with
the model's clips:

- the template's primitive look ("Body") goes; a `GameFramwork.WornModel` (first of its components, so it runs
  before the actor's own set-up) names the model, whose skeleton, skinned meshes and sockets become the actor's
  own children when the actor is made;
- the actor keeps its one animator on its root, playing the controller returned here: every clip of the model's
  clip sets (the first set naming a clip wins, as the content builder has it) under its own name, and for each
  state of the given controller that the model has no clip for, that state as it was (a stand-in of the same
  length), so the states' names always play something of a known length.

Monsters wear theirs the same way: `template, controller = looks.wear(template, "Wolf")`.
"""
import json, os

MODELS = os.path.join(os.path.dirname(__file__), "..", "..", "content", "models")


def _read(path):
    with open(path, encoding="utf-8") as f:
        text = "\n".join(line for line in f.read().split("\n") if not line.lstrip().startswith("//"))
    return json.loads(text)


def clip_sets(model, model_controller=None):
    """The clip sets of one of the model's controllers (its first by default), earlier sets first."""
    character = _read(os.path.join(MODELS, "characters", model + ".json"))
    controllers = character.get("controllers")
    if controllers:
        return controllers[model_controller] if model_controller else next(iter(controllers.values()))
    return character["clips"]


def model_clips(model, model_controller=None):
    """Clip name -> clip address for every clip the model's controller plays (earlier sets win)."""
    clips = {}
    for clip_set in clip_sets(model, model_controller):
        for name in _read(os.path.join(MODELS, "clips", clip_set + ".json"))["clips"]:
            clips.setdefault(name, f"{clip_set}_{name}")
    return clips


def wear(template, model, controller=None, model_controller=None):
    """Returns (template, controller): the template wearing `model` and its animator controller reconciled with
    the clips of the model's controller `model_controller` (a weapon's set of a character; its first by default)."""
    name = template["name"]
    clips = model_clips(model, model_controller)
    controller_name = (controller or {}).get("name", f"{name}Controller")
    states = [{"name": clip, "clip": address} for clip, address in clips.items()]
    for state in (controller or {}).get("states", []):
        if state["name"] not in clips:
            states.append(state)
    default = (controller or {}).get("default", "Idle")
    if default not in clips and not any(s["name"] == default for s in states):
        default = states[0]["name"]
    reconciled = {"name": controller_name, "default": default, "states": states}

    components = [c for c in template.get("components", []) if c["type"] != "GameFramwork.WornModel"]
    animator = next((c for c in components if c["type"] == "Engine.Animation.Animator"), None)
    if animator is None:
        animator = {"type": "Engine.Animation.Animator"}
        components.append(animator)
    animator.setdefault("fields", {})["Controller"] = controller_name
    worn = dict(template)
    worn["components"] = [{"type": "GameFramwork.WornModel", "fields": {"Model": model}}] + components
    children = [c for c in template.get("children", []) if c.get("name") != "Body"]
    if children:
        worn["children"] = children
    else:
        worn.pop("children", None)
    return worn, reconciled


# ---- garments -------------------------------------------------------------------------------------------------

SLOTS = {"Headwear": 0, "UpperBody": 1, "LowerBody": 2, "Necklace": 3, "Bracelet": 4}
# Display names of a slot's stages, lowest first; the last one serves any further stage.
STAGE_NAMES = {"Headwear": ["草帽", "旅行帽", "冒险家之帽"], "UpperBody": ["布衣", "皮甲衣", "勇者上衣"],
               "LowerBody": ["短裤", "皮裤", "勇者下装"], "Necklace": ["围巾", "护符围巾"], "Bracelet": ["护腕"]}
ICONS = {"Headwear": "icon_head", "UpperBody": "icon_cloth", "LowerBody": "icon_skirt", "Necklace": "icon_neck",
         "Bracelet": "icon_bracelet"}
# The garments' model rows follow the weapons' (sids 1 and 2).
FIRST_MODEL_SID = 11


def garment_template(model):
    """The pooled template of a garment: it wears the generated garment model."""
    return {"name": f"Garment_{model}",
            "components": [{"type": "GameFramwork.WornModel", "fields": {"Model": model}},
                           {"type": "GameFramwork.Returnable"}]}


def garment_models():
    """(body, slot) -> {level: model entry}, a bracelet's entry naming its left and right part ("L/R")."""
    found = {}
    folder = os.path.join(MODELS, "garments")
    for file in sorted(os.listdir(folder)):
        if not file.endswith(".json"):
            continue
        model = file[:-5]
        garment = _read(os.path.join(folder, file))
        if garment["slot"] == "Bracelet" and model.endswith("R"):
            continue
        entry = f"Garment_{model}"
        if garment["slot"] == "Bracelet":
            entry += f"/Garment_{model[:-1]}R"
        found.setdefault((garment["body"], garment["slot"]), {})[garment["level"]] = entry
    return found


def garments():
    """Returns (templates, model rows): every garment's pooled template and one `EquipmentModel` row a slot,
    whose stages are the levels either body has a garment for (a body without one at a stage wears its last)."""
    folder = os.path.join(MODELS, "garments")
    templates = [garment_template(f[:-5]) for f in sorted(os.listdir(folder)) if f.endswith(".json")]
    models = garment_models()
    rows = []
    for i, slot in enumerate(SLOTS):
        boy, girl = models.get(("Boy", slot), {}), models.get(("Girl", slot), {})
        levels = sorted(set(boy) | set(girl))

        def at(stages, level):
            below = [l for l in stages if l <= level]
            return stages[max(below)] if below else ""

        names = STAGE_NAMES[slot]
        rows.append({"Sid": FIRST_MODEL_SID + i, "Levels": ";".join(str(l) for l in levels),
                     "Names": ";".join(names[min(k, len(names) - 1)] for k in range(len(levels))),
                     "Icons": ";".join(f"{ICONS[slot]}{l:02d}" for l in levels),
                     "Models": ";".join(at(boy, l) for l in levels),
                     "GirlModels": ";".join(at(girl, l) for l in levels)})
    return templates, rows


def clothe(template, defaults):
    """Adds the character's `RoleClothing` with its default parts (slot field -> garment model), after the worn model."""
    fields = {slot: f"Garment_{model}" for slot, model in defaults.items()}
    worn = dict(template)
    worn["components"] = template["components"] + [{"type": "GameFramwork.RoleClothing", "fields": fields}]
    return worn


def orbit_adapter(template, fields):
    """Gives the actor its "OrbitAdapter" (the camera's pivot, where the model has its socket) with a
    `TBOrbitAdapter` of the given settings; the worn model's socket of that name merges into it."""
    worn = dict(template)
    children = [c for c in template.get("children", []) if c.get("name") != "OrbitAdapter"]
    worn["children"] = [{"name": "OrbitAdapter", "position": [0, 1, 0],
                         "components": [{"type": "GameFramwork.TBOrbitAdapter", "fields": fields}]}] + children
    return worn
