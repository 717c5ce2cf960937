"""Adds the adults, the traps, the trap selection screen, the first-sight hints and the house characters to the
Gameplay scene. Re-runnable: the objects it owns are replaced, the level records only get their adult and
patrol points when they name none of their own. Usage: python3 tools/EnemyAssets/gameplay_scene.py [scene file]"""
import json, pathlib, sys

ROOT = pathlib.Path(__file__).resolve().parents[2]
SCENE = pathlib.Path(sys.argv[1]) if len(sys.argv) > 1 else ROOT / 'assets' / 'scenes' / 'Gameplay.scene.json'

# The adult's two patrol points per level (level design brief, section 4); the adult starts at the first.
# The adult turns back 1 m before each point, so points closer than about 3 m leave it pacing on the spot:
# levels 5 and 6 walk a longer line than the brief's. Level 2 starts at the far end of the landing, out of sight of the
# child's room, so a player has a few seconds to reach the wardrobe before the adult comes through D8.
PATROLS = {
    1: ((6.8, 3, 1.5), (6.8, 3, 9.3)),   2: ((7.0, 3, 9.0), (3.0, 3, 1.5)),   3: ((3.5, 0, 9.0), (7.2, 0, 9.0)),
    4: ((6.5, 0, 1.0), (6.5, 0, 6.0)),   5: ((4.4, 0, 6.7), (1.2, 0, 9.0)),   6: ((6.2, 3, 8.5), (9.8, 3, 7.6)),
    7: ((6.5, 0, 1.0), (6.5, 0, 9.4)),   8: ((3.0, 0, 2.0), (7.2, 0, 2.0)),   9: ((9.0, 0, 2.5), (13.6, 0, 2.5)),
    10: ((6.5, 0, 5.0), (6.5, 0, 13.0)), 11: ((7.0, 3, 3.0), (7.0, 3, 9.3)),  12: ((5.5, 0, 2.8), (5.5, 3, 8.8)),
    13: ((6.5, 0, 2.0), (10.8, 0, 2.0)), 14: ((6.5, 0, 1.0), (6.5, 0, 9.4)),  15: ((3.0, 0, 2.0), (10.5, 0, 2.0)),
}

PLAYER = '/Player'
OWNED_ROOTS = {'Traps'}
OWNED_LEVEL_CHILDREN = {'Adult', 'PatrolA', 'PatrolB', 'HouseCharacters'}
OWNED_PLAYER_CHILDREN = {'TrapLayer', 'EnemySight', 'SightTarget'}
OWNED_CAMERA_CHILDREN = {'VentSight'}
OWNED_CANVAS_CHILDREN = {'VentHint', 'AttackFlash'}
OWNED_GAMEOVER_CHILDREN = {'GrabberFrame'}


def rect(amin, amax, pos, size, pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot),
            "AnchoredPosition": list(pos), "SizeDelta": list(size)}


def centered(pos, size):
    return rect((0.5, 0.5), (0.5, 0.5), pos, size)


def text(name, value, pos, size, font=24, color="#FFFFFF", bold=False, active=True, amin=(0.5, 0.5), amax=(0.5, 0.5)):
    o = {"name": name, "components": [rect(amin, amax, pos, size), {"type": "Text", "Value": value, "FontSize": font, "Color": color, "Bold": bold}]}
    if not active:
        o["active"] = False
    return o


def image(name, sprite, color, pos, size, children=None, extra=None, active=True):
    o = {"name": name, "components": [centered(pos, size), {"type": "Image", "Sprite": sprite, "Color": color}] + (extra or [])}
    if children:
        o["children"] = children
    if not active:
        o["active"] = False
    return o


def find(objs, name):
    for o in objs:
        if o.get('name') == name:
            return o
    return None


def child(obj, name):
    return find(obj.get('children', []), name)


def set_children(obj, owned, new):
    kids = [c for c in obj.get('children', []) if c.get('name') not in owned]
    obj['children'] = kids + new


def component(obj, type_):
    for c in obj.get('components', []):
        if c.get('type') == type_:
            return c
    return None


def point(name, p):
    return {"name": name, "position": list(p)}


# ---------------------------------------------------------------- the trap selection screen
# The same names and pictures as the trap shop's.
TRAPS = [("Noisy Drum", "ui/trap_noise", "#E23B3B"), ("Spilled Plate", "ui/trap_food", "#E0A030"),
         ("Ring Trap", "ui/trap_injury", "#7D8A99"), ("Glowing Circle", "ui/trap_spell", "#8A4CFF")]


def trap_selection(panel):
    panel['components'] = [c for c in panel.get('components', []) if c.get('type') not in ('Image', 'TrapSelection')]
    panel['components'] += [
        {"type": "Image", "Sprite": "white", "Color": [0.0, 0.0, 0.05, 0.55]},
        {"type": "TrapSelection", "_TrapsInventoryText": "Card/EmptyStockText", "_GUIManager": "/Canvas/HUD",
         "counters": ["Card/Trap%d/Count" % i for i in range(4)]},
    ]
    buttons = []
    for i, (label, sprite, tint) in enumerate(TRAPS):
        buttons.append(image("Trap%d" % i, "rounded_rect", tint, (-330 + 220 * i, 0), (190, 200), extra=[
            {"type": "Button", "OnClickCalls": [{"Target": "/Canvas/TrapSelection", "Component": "TrapSelection",
                                                 "Method": "TrapBtnClicked", "Argument": "Int", "IntArgument": i}]}],
            children=[
                image("Icon", sprite, "#FFFFFF", (0, 20), (110, 110)),
                text("Name", label, (0, -68), (180, 34), font=22, bold=True),
                image("Badge", "circle", "#101426", (70, 75), (54, 54), children=[
                    text("Count", "0", (0, 0), (54, 54), font=24, color="#FFD23F", bold=True)]),
            ]))
        # The label lives in the badge: point the counter there.
    panel_card = image("Card", "rounded_rect", [0.08, 0.1, 0.2, 0.96], (0, 0), (940, 400), children=[
        # Screen y grows downwards.
        text("Title", "Lay a trap", (0, -160), (600, 50), font=34, bold=True),
        *buttons,
        image("BackButton", "close", "#FFFFFF", (420, -150), (56, 56), extra=[
            {"type": "Button", "OnClickCalls": [{"Target": "/Canvas/TrapSelection", "Component": "TrapSelection", "Method": "BackBtnClicked"}]}]),
        text("EmptyStockText", "No trap of this kind left! Buy more in the trap shop.", (0, 160), (860, 40),
             font=26, color="#FF7A7A", bold=True, active=False),
    ])
    panel['children'] = [panel_card]
    for c in panel['components']:
        if c.get('type') == 'TrapSelection':
            c['counters'] = ["Card/Trap%d/Badge/Count" % i for i in range(4)]


# ---------------------------------------------------------------- characters of some levels
def characters(level):
    out = []
    if level in (6, 14):
        out.append({"prefab": "Character_Girl", "name": "Girl", "position": [3.8, 3, 6.0], "rotation": [0, 180, 0]})
    if level == 9:
        out.append({"name": "GrandpaPoints", "children": [{"name": "Hall", "children": [
            point("P0", (7.2, 0, 1.2)), point("P1", (7.2, 0, 9.0))]}]})
        out.append({"prefab": "Character_Grandpa", "name": "Grandpa", "position": [7.2, 0, 1.2],
                    "components": [{"type": "EnvironmentCharactersBehaviourScript", "pointz": "../GrandpaPoints", "charNo": 0}]})
    if level == 12:
        out.append({"prefab": "Character_GrandpaSitting", "name": "Grandpa", "position": [10.0, 3, 8.9], "rotation": [0, 180, 0]})
    if level == 15:
        out.append({"prefab": "Character_Visitor", "name": "Visitor", "position": [3.8, 0, 3.7], "rotation": [0, -90, 0]})
    return out


def main():
    doc = json.loads(SCENE.read_text())
    objs = doc['objects']

    # Traps: one object of each kind, inactive until laid.
    doc['objects'] = objs = [o for o in objs if o.get('name') not in OWNED_ROOTS]
    traps = {"name": "Traps", "children": [
        {"prefab": "Trap_Noise", "name": "Trap_Noise"}, {"prefab": "Trap_Food", "name": "Trap_Food"},
        {"prefab": "Trap_Injury", "name": "Trap_Injury"}, {"prefab": "Trap_Spell", "name": "Trap_Spell"}]}
    levels_at = next(i for i, o in enumerate(objs) if o.get('name') == 'Levels')
    objs.insert(levels_at, traps)

    # The child lays traps ahead of itself and looks out for the adult.
    player = find(objs, PLAYER.strip('/'))
    set_children(player, OWNED_PLAYER_CHILDREN, [
        # What the adults' eye rays aim at: the ray goes to one unit above it, which is the middle of the child's
        # 0.44 m body (the child's own position plus one unit would pass over its head).
        {"name": "SightTarget", "position": [0, -0.8, 0]},
        {"name": "TrapLayer", "components": [{"type": "TrapsImplementation", "traps": [
            "/Traps/Trap_Noise", "/Traps/Trap_Food", "/Traps/Trap_Injury", "/Traps/Trap_Spell"]}]},
        {"name": "EnemySight", "components": [{"type": "PlayerSight", "_GUIManager": "/Canvas/HUD", "eyeSightObject": "Eye",
                                               "myLayer": ["Enemy", "Environment"]}],
         "children": [{"name": "Eye", "position": [0, 0.5, 0]}]},
    ])

    # The look camera spots air vents for the first-sight arrows.
    rig = find(objs, 'CameraRig')
    cam = child(rig, 'MainCamera')
    set_children(cam, OWNED_CAMERA_CHILDREN, [
        {"name": "VentSight", "components": [{"type": "CameraSight", "rayLength": 10, "ventLayer": ["AirVent"],
                                              "arrows": ["/Canvas/VentHint/ArrowLeft", "/Canvas/VentHint/ArrowRight"]}]}])

    canvas = find(objs, 'Canvas')
    set_children(canvas, OWNED_CANVAS_CHILDREN, [
        {"name": "VentHint", "components": [rect((0, 0), (1, 1), (0, 0), (0, 0))], "children": [
            image("ArrowLeft", "arrow_left", "#FFD23F", (-160, 150), (90, 90), active=False, children=[
                text("Text", "Air vent!", (0, 70), (220, 40), font=26, color="#FFD23F", bold=True)]),
            image("ArrowRight", "arrow_right", "#FFD23F", (160, 150), (90, 90), active=False, children=[
                text("Text", "Crawl in", (0, 70), (220, 40), font=26, color="#FFD23F", bold=True)]),
        ]}])
    trap_selection(child(canvas, 'TrapSelection'))
    canvas['children'].append({"name": "AttackFlash", "active": False, "components": [
        rect((0, 0), (1, 1), (0, 0), (0, 0)), {"type": "Image", "Sprite": "white", "Color": [0.75, 0.0, 0.05, 0.45]}]})

    # The game-over cut scene: an adult lunges at the child from behind (the attack image flashes) and grabs at
    # the camera, which closes to black. The frame undoes the cut scene's own turn, so the adult stands in the
    # child's space: 0.6 m behind it, facing the way it faces.
    game_over = child(player, 'GameOverCutScene')
    if game_over is not None:
        set_children(game_over, OWNED_GAMEOVER_CHILDREN, [
            {"name": "GrabberFrame", "rotation": [-30, 0, 0], "children": [{"name": "Turn", "rotation": [0, -180, 0], "children": [
                {"name": "Grabber", "position": [0, -1, -1.9], "components": [
                    {"type": "Animator", "Controller": "grabber"},
                    {"type": "HumanoidRenderer", "Look": "granny", "Shirt": "#9E1F2F"},
                    {"type": "GrannyAttack", "_GrannyAttackImage": "/Canvas/AttackFlash"},
                    {"type": "GrabCamera", "_camera": "../../../CaughtCamera"}]}]}]}])

    # Each level record gets its adult with the two patrol points, unless it already names its own.
    levels = find(objs, 'Levels')
    for n, (a, b) in PATROLS.items():
        rec = child(levels, 'Level%d' % n)
        if rec is None:
            continue
        params = component(rec, 'VELevelParameters')
        ours = child(rec, 'Adult') is not None
        kids = [point("PatrolA", a), point("PatrolB", b),
                {"prefab": "Enemy_Adult", "name": "Adult", "active": False, "position": list(a), "components": [
                    {"type": "LineOfSight", "_Player": PLAYER + "/SightTarget"},
                    {"type": "ChasePlayer", "target": PLAYER}]}]
        extra = characters(n)
        if extra:
            kids.append({"name": "HouseCharacters", "children": extra})
        if params is not None and (ours or ('_Enemy' not in params and '_grannyPoints' not in params)):
            set_children(rec, OWNED_LEVEL_CHILDREN, kids)
            params['_Enemy'] = 'Adult'
            params['_grannyPoints'] = ['PatrolA', 'PatrolB']
        elif extra:
            set_children(rec, {'HouseCharacters'}, [{"name": "HouseCharacters", "children": extra}])

    SCENE.write_text(json.dumps(doc, indent=1) + '\n')


if __name__ == '__main__':
    main()
