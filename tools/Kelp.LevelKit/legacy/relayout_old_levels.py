#!/usr/bin/env python3
"""Moves bubbles, cards and result pieces of the machine-written Level4..12 scenes so they pass the
layout check. Sets absolute values, so running it again changes nothing.
Run from the repository root: python3 tools/Kelp.LevelKit/legacy/relayout_old_levels.py"""
import copy
import json
import os

# (scene, object path from the scene's root, field, value)
# field: "position" / "scale" on an object, "ap" on a canvas element's AnchoredPosition, "states" to put
# states into the object's state machine (replacing those of the same name), "child" to put a child in (or
# replace the one of its name), "edit" to run a function on it.


def activate(target, on):
    return {"$type": "ActivateGameObject",
            "gameObject": {"OwnerOption": "SpecifyGameObject", "GameObject": {"Value": {"id": target}}},
            "activate": {"Value": on}}


def say(bubble, state):
    return [activate(bubble, True),
            {"$type": "BRFsmChangeState", "FsmComponent": {"id": bubble + "Text"}, "StateName": {"Value": state}}]


def state(name, actions, then=None):
    s = {"Name": name, "Actions": actions}
    if then:
        s["Transitions"] = [{"Event": "FINISHED", "ToState": then}]
    return s


def wait(name, seconds, then):
    return state(name, [{"$type": "Wait", "time": {"Value": seconds}}], then)


def whoosh():
    return {"$type": "KPlayAudio", "audioName": {"Value": "whoosh"}}


def fish_stays_up(intro):
    # the fish hangs above the water while it talks, and dives once its line is read
    clip = next(c for c in intro["components"] if c["type"] == "Animator")["Controller"]["States"][0]["Clip"]
    clip["Duration"] = 3.4
    for track in clip["Tracks"]:
        if track["Path"] == "Fish" and track["Property"] == "PositionY":
            track["Curve"]["Keys"] = [{"Time": 0, "Value": -5.0}, {"Time": 0.5, "Value": -1.0},
                                      {"Time": 2.9, "Value": -1.0}, {"Time": 3.4, "Value": -5.0}]
        if track["Path"] == "Fish" and track["Property"] == "RotationZ":
            track["Curve"]["Keys"] = [{"Time": 0, "Value": 20}, {"Time": 0.5, "Value": 0},
                                      {"Time": 2.9, "Value": 0}, {"Time": 3.4, "Value": -30}]
    clip["Events"][0]["Time"] = 0.6


def rename_paths(clip, names):
    for track in clip["Tracks"]:
        head, _, rest = track["Path"].partition("/")
        track["Path"] = names.get(head, head) + ("/" + rest if rest else "")


def soda_for_the_alien(part):
    # a third, losing card so the winner is not always the second one: the alien gulps the soda and fizzes
    kids = part["children"]
    props = next(k for k in kids if k["name"] == "Props")
    horn = next(k for k in props["children"] if k["name"] == "Horn")
    soda = copy.deepcopy(horn)
    soda["name"] = "Soda"
    soda["position"] = [0, -0.95]
    next(c for c in soda["components"] if c["type"] == "PropItem")["mKResultNode"] = {"id": "r2_soda"}
    next(k for k in soda["children"] if k["name"] == "Art")["components"][0]["Sprite"] = {"asset": "Sprites/lv5_prop_soda"}
    props["children"] = [k for k in props["children"] if k["name"] != "Soda"]
    props["children"].insert(1, soda)

    honk = next(k for k in kids if k["name"] == "r2_horn")
    result = copy.deepcopy(honk)
    result["name"] = result["id"] = "r2_soda"
    anim = next(c for c in result["components"] if c["type"] == "Animator")["Controller"]
    anim["Name"] = anim["States"][0]["Name"] = anim["States"][0]["Clip"]["Name"] = "r2_soda"
    rename_paths(anim["States"][0]["Clip"], {"Horn": "Soda", "Honk": "Fizz"})
    graph = next(c for c in result["components"] if c["type"] == "StateMachine")["Graph"]["States"]
    for st in graph:
        if st["Name"] == "Say":
            st["Actions"] = [{"$type": "KPlayAudio", "audioName": {"Value": "pop"}}]
    for child in result["children"]:
        if child["name"] == "Horn":
            child["name"] = "Soda"
            child["position"] = [-1.1, -0.2]
            child["children"][0]["components"][0]["Sprite"] = {"asset": "Sprites/lv5_prop_soda"}
        elif child["name"] == "Honk":
            child["name"] = "Fizz"
            child["children"][0]["components"][0]["Sprite"] = {"asset": "Sprites/lv5_fx_fizz"}
    part["children"] = [k for k in kids if k["name"] != "r2_soda"]
    part["children"].insert(part["children"].index(honk) + 1, result)


EDITS = [
    # cards clear of the home button, the characters and the result actors
    ("Level4", "Part0/Props/Pepper", "position", [-1.34, 0.1]),
    ("Level4", "Part0/Props/Salt", "position", [0.5, 0.3]),
    ("Level4", "Part0/Props/Sugar", "position", [2.36, 0]),
    ("Level4", "Part2/Props/Wagon", "position", [0.8, 0]),
    ("Level5", "Part2/Props/Horn", "position", [0, 0.8]),
    ("Level5", "Part2/Props/Wave", "position", [0, -2.7]),
    ("Level5", "Part2", "edit", soda_for_the_alien),
    ("Level6", "Part0/Props/Sock", "position", [-0.75, 0]),
    ("Level6", "Part1/Props/Reel", "position", [-0.4, 0.55]),
    ("Level6", "Part1/Props/Yank", "position", [-0.4, -1.35]),
    # bubbles below the level counter and its stars
    ("Level7", "LevelCanvas/Bubble", "ap", [-240, 160]),
    ("Level7", "LevelCanvas/Bubble_bubbleR", "ap", [250, 210]),
    ("Level7", "Part2/Props", "position", [0, -2.15]),
    ("Level7", "Part2/Props/Camera", "position", [-1.35, 0]),
    ("Level7", "Part2/Props/Cocoa", "position", [4.05, 0]),
    # the camera's flash fills the screen rather than a block over the cards
    ("Level7", "Part2/r2_camera/White", "scale", 8.0),
    ("Level8", "LevelCanvas/Bubble", "ap", [-215, 160]),
    ("Level8", "LevelCanvas/Bubble_bubbleR", "ap", [330, 200]),
    ("Level8", "Part0/Props/Call", "position", [3.7, 0.55]),
    ("Level8", "Part0/Props/Ladder", "position", [5.5, -0.8]),
    ("Level8", "Part0/Props/Trampoline", "position", [3.7, -2.15]),
    ("Level8", "Part2/Props", "position", [-4.1, 1.7]),
    ("Level8", "Part2/Props/Pogo", "position", [-1.42, 0]),
    ("Level8", "Part2/Props/Basket", "position", [0.35, 0]),
    ("Level9", "LevelCanvas/Bubble", "ap", [-240, 160]),
    ("Level10", "Part1/Props/Bone", "position", [-1.1, 0]),
    ("Level11", "LevelCanvas/p11", "ap", [330, 30]),
    ("Level11", "Part2/Props/Toothbrush", "position", [-1.9, 0]),
    ("Level11", "Part2/Props/Raft", "position", [1.7, 0.25]),
    ("Level12", "Part2/Props/Balloons", "position", [1.6, 1.45]),
    # a speaker talks once it has walked in; the last part's line goes with its part
    ("Level6", "Part0/Intro", "edit", fish_stays_up),
    ("Level10", "LevelController", "states", [
        state("S_EnterPart1", [activate("b10", False), whoosh()], "S_EnterPart1_0w"),
        wait("S_EnterPart1_0w", 2.2, "S_EnterPart1_0"),
        state("S_EnterPart1_0", say("d10", "Say11"), "S_EnterPart1_1w"),
    ]),
    # the friend calls for help from the gate tower's window
    ("Level12", "Part0", "child", {"name": "Friend", "position": [4.05, 1.25], "scale": 0.22, "components": [],
                                   "children": [{"name": "Art", "components": [{
                                       "type": "SpriteRenderer", "Sprite": {"asset": "Sprites/lv12_friend"},
                                       "SortingOrder": 1}]}]}),
    ("Level12", "LevelController", "states", [
        state("S_EnterPart1", [whoosh()], "S_EnterPart1_0w"),
        wait("S_EnterPart1_0w", 2.2, "S_EnterPart1_0"),
        state("S_EnterPart1_0", say("g12", "Say13"), "S_EnterPart1_1w"),
        state("S_EnterPart2", [activate("g12", False), whoosh()], "S_EnterPart2_1w"),
    ]),
]


def put_states(node, states):
    graph = next(c for c in node["components"] if c["type"] == "StateMachine")["Graph"]["States"]
    for new in states:
        at = next((i for i, s in enumerate(graph) if s["Name"] == new["Name"]), None)
        if at is None:
            graph.append(new)
        else:
            graph[at] = new


def find(objects, path):
    head, _, rest = path.partition("/")
    for o in objects:
        if o["name"] == head:
            return o if not rest else find(o.get("children", []), rest)
    raise KeyError(path)


def main():
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "..", "content", "Scenes")
    scenes = {}
    for scene, path, field, value in EDITS:
        if scene not in scenes:
            with open(os.path.join(root, scene + ".json"), encoding="utf-8") as f:
                scenes[scene] = json.load(f)
        node = find(scenes[scene]["objects"], path)
        if field == "ap":
            node["rect"]["AnchoredPosition"] = value
        elif field == "states":
            put_states(node, value)
        elif field == "child":
            kids = node.setdefault("children", [])
            at = next((i for i, k in enumerate(kids) if k["name"] == value["name"]), None)
            if at is None:
                kids.insert(1, value)
            else:
                kids[at] = value
        elif field == "edit":
            value(node)
        else:
            node[field] = value
    for scene, data in scenes.items():
        with open(os.path.join(root, scene + ".json"), "w", encoding="utf-8") as f:
            f.write(json.dumps(data, indent=1, ensure_ascii=False) + "\n")


if __name__ == "__main__":
    main()
