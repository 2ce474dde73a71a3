"""Dresses actor templates in the generated character models (content/models/characters).

`wear(template, model, controller)` takes an actor template (a dict as written to content/templates) and the name
of a generated character, and returns the template wearing it and the actor's animator controller reconciled with
the model's clips:

- the template's primitive look ("Body") goes; a `GameFramwork.ActorModel` (first of its components, so it runs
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


def clip_sets(model):
    """The clip sets the model's first controller plays, earlier sets first."""
    character = _read(os.path.join(MODELS, "characters", model + ".json"))
    controllers = character.get("controllers")
    if controllers:
        return next(iter(controllers.values()))
    return character["clips"]


def model_clips(model):
    """Clip name -> clip address for every clip the model plays (earlier sets win)."""
    clips = {}
    for clip_set in clip_sets(model):
        for name in _read(os.path.join(MODELS, "clips", clip_set + ".json"))["clips"]:
            clips.setdefault(name, f"{clip_set}_{name}")
    return clips


def wear(template, model, controller=None):
    """Returns (template, controller): the template wearing `model` and its reconciled animator controller."""
    name = template["name"]
    clips = model_clips(model)
    controller_name = (controller or {}).get("name", f"{name}Controller")
    states = [{"name": clip, "clip": address} for clip, address in clips.items()]
    for state in (controller or {}).get("states", []):
        if state["name"] not in clips:
            states.append(state)
    default = (controller or {}).get("default", "Idle")
    if default not in clips and not any(s["name"] == default for s in states):
        default = states[0]["name"]
    reconciled = {"name": controller_name, "default": default, "states": states}

    components = [c for c in template.get("components", []) if c["type"] != "GameFramwork.ActorModel"]
    animator = next((c for c in components if c["type"] == "Engine.Animation.Animator"), None)
    if animator is None:
        animator = {"type": "Engine.Animation.Animator"}
        components.append(animator)
    animator.setdefault("fields", {})["Controller"] = controller_name
    worn = dict(template)
    worn["components"] = [{"type": "GameFramwork.ActorModel", "fields": {"Model": model}}] + components
    children = [c for c in template.get("children", []) if c.get("name") != "Body"]
    if children:
        worn["children"] = children
    else:
        worn.pop("children", None)
    return worn, reconciled
