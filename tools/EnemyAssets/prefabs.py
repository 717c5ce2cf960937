import json, os
import pathlib
P = str(pathlib.Path(__file__).resolve().parents[2] / 'assets' / 'prefabs') + '/'

def mesh(shape, color, emissive=None, shadows=True):
    m = {"Color": color}
    if emissive: m["Emissive"] = emissive
    c = {"type": "MeshRenderer", "Shape": shape, "Material": m}
    if not shadows: c["CastShadows"] = False
    return c

def part(name, shape, pos, scale, color, emissive=None, rot=None, active=True, extra=None):
    o = {"name": name, "position": pos, "scale": scale, "components": [mesh(shape, color, emissive)]}
    if rot: o["rotation"] = rot
    if not active: o["active"] = False
    if extra: o["components"] += extra
    return o

def write(name, root, comment):
    doc = {"format": 1, "comment": comment, "root": root}
    with open(P + name + '.prefab.json', 'w') as f:
        json.dump(doc, f, indent=2)
        f.write('\n')

# ---------------------------------------------------------------- the adult who patrols
def adult(name, look, shirt, comment, speed=2.0):
    arrow = {"name": "Arrow", "active": False, "position": [0, 2.35, 0], "children": [
        part("Head", "Box", [0, 0, 0], [0.28, 0.28, 0.28], "#FFD23F", "#FFB000", rot=[45, 0, 45]),
        part("Shaft", "Cylinder", [0, 0.32, 0], [0.1, 0.3, 0.1], "#FFD23F", "#FFB000"),
    ], "components": [{"type": "scaleEffect", "time": 0.5, "scl": 1.25}]}
    ring = part("RingInHand", "Cylinder", [0.32, 0.85, 0.12], [0.22, 0.03, 0.22], "#9AA3AD", "#30363C", rot=[90, 0, 0], active=False)
    leg = {"name": "LegInjuryTrap", "active": False, "position": [0.12, 0.12, 0], "children": [
        part("Jaw", "Cylinder", [0, 0, 0], [0.26, 0.06, 0.26], "#7D858E", "#202428"),
        part("Teeth", "Box", [0, 0.05, 0], [0.3, 0.04, 0.05], "#C9CED4")]}
    import math
    bars = [part("Bar%d" % i, "Cylinder", [round(0.62 * math.cos(i * math.pi / 4), 3), 1.0, round(0.62 * math.sin(i * math.pi / 4), 3)],
                 [0.04, 1.0, 0.04], "#C9A2FF", "#9B5CFF") for i in range(8)]
    barrier = {"name": "Barrier", "active": False, "position": [0, 0, 0], "children": bars + [
        part("Rim", "Cylinder", [0, 0.02, 0], [1.4, 0.02, 1.4], "#E2C6FF", "#B070FF"),
        part("Crown", "Cylinder", [0, 2.02, 0], [1.3, 0.03, 1.3], "#C9A2FF", "#9B5CFF")]}
    # The eye ray aims one unit above the child's sight target and is as long as the distance to it. With the
    # target 0.8 below the child (see tools/EnemyAssets/gameplay_scene.py) and the eye 1.0 up, the ray ends
    # exactly at the middle of the small child's body, at every range and on every floor.
    eye = {"name": "Eye", "position": [0, 1.0, 0.1]}
    # Its own follow camera (placed in world space every frame); depth -10 keeps the look camera drawing.
    enemy_camera = {"name": "EnemyCamera", "active": False, "components": [
        {"type": "Camera", "FieldOfView": 60, "Depth": -10},
        {"type": "EnemyCameraScript", "_Enemy": ".."}]}
    root = {"name": name, "tag": "Enemy", "layer": "Enemy", "components": [
        {"type": "NavMeshAgent", "Speed": speed, "Acceleration": 8, "AngularSpeed": 240, "StoppingDistance": 0, "Radius": 0.3, "Height": 1.75},
        {"type": "Animator", "Controller": "enemy"},
        {"type": "HumanoidRenderer", "Look": look, "Shirt": shirt},
        {"type": "CapsuleCollider", "IsTrigger": True, "Center": [0, 0.875, 0], "Radius": 0.45, "Height": 1.75},
        {"type": "RandomWalk"},
        {"type": "ChasePlayer", "enabled": False},
        {"type": "LineOfSight", "eyeSightObject": "Eye", "_EnemyCamera": "EnemyCamera", "myLayer": ["Player", "Environment", "Ground"]},
        {"type": "TrapsHandler", "barrier": "Barrier", "ringInHand": "RingInHand", "legInjuryTrap": "LegInjuryTrap", "arrow": "Arrow"},
    ], "children": [eye, arrow, ring, leg, barrier, enemy_camera]}
    write(name, root, comment)

adult("Enemy_Adult", "granny", "#9E1F2F",
      "The level's adult: patrols between the record's two points, chases a child it sees within 10 m, catches on touch, springs traps. "
      "A scene instance sets LineOfSight._Player and ChasePlayer.target (the child).")
adult("Enemy_Father", "father", "#C8B79A",
      "The father as the level's adult (same behaviour as Enemy_Adult, oatmeal sweater).")
adult("Enemy_Mother", "mother", "#9E1F2F",
      "The mother as the level's adult (same behaviour as Enemy_Adult).")

# A flat disc that pulses across the floor: the scale effect pulses local x and y, so the pulsing parent lies
# turned onto its back and the disc inside is turned upright again.
def pulse(name, y, scale, color, emissive, time, scl):
    disc = {"name": "Disc", "rotation": [-90, 0, 0], "scale": scale, "components": [mesh("Cylinder", color, emissive, shadows=False)]}
    return {"name": name, "position": [0, y, 0], "rotation": [90, 0, 0], "components": [{"type": "scaleEffect", "time": time, "scl": scl}], "children": [disc]}

# ---------------------------------------------------------------- traps
def trap(name, tag, parts, size, comment):
    root = {"name": name, "tag": tag, "layer": "Trap", "active": False, "components": [
        {"type": "BoxCollider", "IsTrigger": True, "Center": [0, size[1] / 2, 0], "Size": size},
        # A kinematic body: the trap's volume meets the adult's volume even while the adult stands still.
        {"type": "Rigidbody", "IsKinematic": True, "UseGravity": False}], "children": parts}
    write(name, root, comment)

trap("Trap_Noise", "Trap", [
    part("Drum", "Cylinder", [0, 0.12, 0], [0.34, 0.12, 0.34], "#E23B3B", "#5A0E0E"),
    part("Skin", "Cylinder", [0, 0.245, 0], [0.3, 0.01, 0.3], "#FFF3D6", "#6A5F40"),
    part("StickL", "Cylinder", [-0.1, 0.33, 0], [0.03, 0.12, 0.03], "#A8744A", rot=[0, 0, 30]),
    part("StickR", "Cylinder", [0.1, 0.33, 0], [0.03, 0.12, 0.03], "#A8744A", rot=[0, 0, -30]),
    part("Bell", "Sphere", [0, 0.42, 0], [0.12, 0.12, 0.12], "#FFD23F", "#FFB000"),
    pulse("Pulse", 0.02, [0.6, 0.01, 0.6], "#FFD23F", "#FF9A00", 0.25, 1.3),
], [0.7, 0.5, 0.7], "The noise trap: a toy drum with a ringing bell. Stuns the adult 5 s.")

trap("Trap_Food", "FoodTrap", [
    part("Plate", "Cylinder", [0, 0.02, 0], [0.5, 0.02, 0.5], "#F4F4F0", "#303030"),
    part("Spill", "Cylinder", [0.25, 0.01, 0.15], [0.7, 0.01, 0.45], "#E0A030", "#5A3A08", rot=[0, 25, 0]),
    part("Peas1", "Sphere", [0.05, 0.06, 0.05], [0.08, 0.06, 0.08], "#4CAF50"),
    part("Peas2", "Sphere", [-0.1, 0.06, -0.05], [0.08, 0.06, 0.08], "#4CAF50"),
    part("Mash", "Sphere", [0.35, 0.04, 0.25], [0.2, 0.06, 0.15], "#F2D08A", "#4A3A10"),
    part("Spoon", "Box", [-0.3, 0.02, 0.2], [0.25, 0.015, 0.04], "#C9CED4", rot=[0, 40, 0]),
], [0.9, 0.2, 0.8], "The food trap: a spilled plate of mash and peas. The adult slips and is held 5 s.")

trap("Trap_Injury", "InjuryTrap", [
    part("Base", "Cylinder", [0, 0.02, 0], [0.5, 0.02, 0.5], "#6C747D", "#1C2024"),
    part("Ring", "Cylinder", [0, 0.05, 0], [0.42, 0.03, 0.42], "#B8C0C8", "#404850"),
    part("Hole", "Cylinder", [0, 0.055, 0], [0.3, 0.03, 0.3], "#2A2E33"),
    part("ToothN", "Box", [0, 0.09, 0.17], [0.2, 0.06, 0.03], "#E6EAEE"),
    part("ToothS", "Box", [0, 0.09, -0.17], [0.2, 0.06, 0.03], "#E6EAEE"),
    part("ToothE", "Box", [0.17, 0.09, 0], [0.03, 0.06, 0.2], "#E6EAEE"),
    part("ToothW", "Box", [-0.17, 0.09, 0], [0.03, 0.06, 0.2], "#E6EAEE"),
    part("Glint", "Sphere", [0.12, 0.1, 0.12], [0.05, 0.05, 0.05], "#FFFFFF", "#FFFFFF"),
], [0.6, 0.2, 0.6], "The injury trap: a toothed ring trap. The adult picks up the ring and walks on slowly.")

trap("Trap_Spell", "SpellTrap", [
    part("Circle", "Cylinder", [0, 0.01, 0], [1.2, 0.01, 1.2], "#7A2CFF", "#9B5CFF"),
    part("Inner", "Cylinder", [0, 0.015, 0], [0.9, 0.01, 0.9], "#1A0A33", "#2A1050"),
    part("Star", "Box", [0, 0.02, 0], [0.6, 0.01, 0.6], "#C9A2FF", "#B070FF", rot=[0, 45, 0]),
    part("Star2", "Box", [0, 0.021, 0], [0.6, 0.01, 0.6], "#C9A2FF", "#B070FF"),
    pulse("Halo", 0.004, [1.3, 0.005, 1.3], "#8A4CFF", "#5A20C0", 0.8, 1.2),
], [1.2, 0.4, 1.2], "The spell trap: a glowing circle. Holds the adult 2 s and takes it out of the level.")

# ---------------------------------------------------------------- house characters
def character(name, look, shirt, controller, comps, comment, children=None, tag="EnvCharacters"):
    root = {"name": name, "tag": tag, "layer": "Environment", "components": [
        {"type": "Animator", "Controller": controller},
        {"type": "HumanoidRenderer", "Look": look, "Shirt": shirt},
        {"type": "CapsuleCollider", "IsTrigger": True, "Center": [0, 0.8, 0], "Radius": 0.35, "Height": 1.6}] + comps,
        "children": children or []}
    write(name, root, comment)

character("Character_Girl", "girl", "#B88BD9", "houseStill", [
    {"type": "EnvironmentCharactersBehaviourScript", "currentType": "type2", "secondAnimation": "talking", "thirdAnimation": "idle",
     "eyeSightObject": "Eye", "rayLength": 4, "myLayer": ["Environment"]}],
    "The sister, watching from her desk: talks when another house character comes into her view.",
    [{"name": "Eye", "position": [0, 1.2, 0.1]}])

character("Character_Grandpa", "grandpa", "#6E7B4A", "house", [
    {"type": "NavMeshAgent", "Speed": 0.9, "Acceleration": 4, "AngularSpeed": 180, "Radius": 0.3, "Height": 1.7},
    {"type": "EnvironmentCharactersBehaviourScript", "currentType": "type1", "secondAnimation": "talking", "thirdAnimation": "lookingdown", "charNo": 0}],
    "Grandpa shuffling along his points: the instance sets pointz (a parent of point groups) and charNo.")

character("Character_GrandpaStopping", "grandpa", "#6E7B4A", "house", [
    {"type": "NavMeshAgent", "Speed": 0.9, "Acceleration": 4, "AngularSpeed": 180, "Radius": 0.3, "Height": 1.7},
    {"type": "EnvironmentCharactersBehaviourScript", "currentType": "type3", "secondAnimation": "talking", "thirdAnimation": "lookingdown", "charNo": 0}],
    "Grandpa walking his points until a PlayAnimation spot, where he stops and looks down: the instance sets pointz and charNo.")

character("Character_GrandpaSitting", "grandpa", "#6E7B4A", "houseStill", [
    {"type": "ChangeAnimation", "_Animation": "sit"}],
    "Grandpa sitting in his armchair.")

character("Character_Visitor", "father", "#2A8C86", "houseStill", [
    {"type": "ChangeAnimation", "_Animation": "sit"}],
    "The visitor on the sofa.")

character("Character_Follower", "mother", "#B8A38A", "house", [
    {"type": "NavMeshAgent", "Speed": 1.4, "Acceleration": 6, "Radius": 0.3, "Height": 1.7},
    {"type": "Following", "_FirstAnimation": "idle", "_SecondAnimation": "walk_fwd"}],
    "A house character that walks after its target and stands beside it: the instance sets Following.target.")

# The father's scripted routine: bows at PlayAnimation spots, picks up or puts down the baby, walks on.
father = {"name": "Character_Father", "layer": "Environment", "components": [
    {"type": "Animator", "Controller": "enemy"},
    {"type": "HumanoidRenderer", "Look": "father", "Shirt": "#C8B79A"},
    {"type": "CapsuleCollider", "IsTrigger": True, "Center": [0, 0.875, 0], "Radius": 0.4, "Height": 1.75},
    {"type": "NavMeshAgent", "Speed": 1.2, "Acceleration": 6, "Radius": 0.3, "Height": 1.75},
    {"type": "ChasePlayer"},
    {"type": "FatherScript", "firstAnimation": "bow", "secondAnimation": "carryWalk", "thirdAnimation": "pointing", "anim": ".",
     "babyInHand": "BabyInHand", "mode": "picking"}],
    "children": [
        {"name": "BabyInHand", "active": False, "position": [0, 1.05, 0.3], "children": [
            part("Body", "Capsule", [0, 0, 0], [0.22, 0.18, 0.22], "#FFC933", rot=[90, 0, 0]),
            part("Head", "Sphere", [0, 0.05, 0.22], [0.16, 0.16, 0.16], "#EEC29E")]}]}
write("Character_Father", father,
      "The father of the scripted scenes: the instance sets babyDown, babyInCot, lights, secondTarget, thirdTarget, _camera, _wallClock and mode.")
