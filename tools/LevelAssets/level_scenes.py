"""Writes the Splash and Gameplay scenes and the Level_SoundManager prefab: the HUD and its screens, the child and
its look camera, the first level's opening cut scene, the fifteen level records (level 1 in full: out of the cot,
over the toy chest, to the light switch). Then runs tools/EnemyAssets/gameplay_scene.py, which adds the adults,
traps and trap screen to the Gameplay scene. Usage: python3 tools/LevelAssets/level_scenes.py"""
import json, os, pathlib, subprocess, sys
ROOT = str(pathlib.Path(__file__).resolve().parents[2])

def O(name, pos=None, rot=None, scale=None, comps=None, children=None, active=True, tag=None, layer=None, prefab=None):
    o = {}
    if prefab: o["prefab"] = prefab
    o["name"] = name
    if tag: o["tag"] = tag
    if layer: o["layer"] = layer
    if not active: o["active"] = False
    if pos is not None: o["position"] = pos
    if rot is not None: o["rotation"] = rot
    if scale is not None: o["scale"] = scale
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o

def C(t, **kw):
    d = {"type": t}
    d.update(kw)
    return d

# ---------- UI helpers (canvas 1280 x 720, origin top-left, y down) ----------
def rect(amin, amax, pivot, pos, size):
    return C("RectTransform", AnchorMin=amin, AnchorMax=amax, Pivot=pivot, AnchoredPosition=pos, SizeDelta=size)

def stretch():
    return rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])

def centered(pos, size):
    return rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], pos, size)

INK = "#1B2440"
CARD = "#F4EBDD"
DIM = [0.02, 0.03, 0.08, 0.78]

def label(name, text, size, color="#FFFFFF", pos=(0, 0), box=(900, 60), bold=True, comps=None, anchor="MiddleCenter", **kw):
    c = [centered(list(pos), list(box)), C("Text", Value=text, FontSize=size, Color=color, Bold=bold, Alignment=anchor)]
    if comps: c += comps
    return O(name, comps=c, **kw)

def button(name, text, pos, size, calls, color="#FFC933", text_color=INK, tag=None, font=34, anchor=None, icon=None, active=True, extra=None):
    r = centered(list(pos), list(size)) if anchor is None else rect(anchor[0], anchor[0], anchor[1], list(pos), list(size))
    comps = [r, C("Image", Sprite="rounded_rect", Color=color), C("Button", OnClickCalls=calls)]
    if extra: comps += extra
    kids = []
    if icon:
        kids.append(O("Icon", comps=[centered([0, 0], [size[1] * 0.62, size[1] * 0.62]), C("Image", Sprite=icon, Color=text_color, RaycastTarget=False)]))
    if text:
        kids.append(O("Label", comps=[stretch(), C("Text", Value=text, FontSize=font, Color=text_color, Bold=True)]))
    return O(name, tag=tag, comps=comps, children=kids, active=active)

def call(target, method, arg=None, **kw):
    d = {"Target": target, "Method": method}
    if arg: d["Argument"] = arg
    d.update(kw)
    return d

def screen(name, title, body_children, card_size=(760, 460), active=False, comps=None, title_color=INK):
    card = O("Card", comps=[centered([0, 0], list(card_size)), C("Image", Sprite="white", Color=CARD)],
             children=[label("Title", title, 52, color=title_color, pos=(0, -card_size[1] / 2 + 60), box=(card_size[0] - 40, 70))] + body_children)
    c = [stretch(), C("Image", Sprite="white", Color=DIM)]
    if comps: c += comps
    frame = O("Frame", comps=[centered([0, 0], [card_size[0] + 16, card_size[1] + 16]), C("Image", Sprite="white", Color="#A8744A")])
    return O(name, active=active, comps=c, children=[frame, card])

def screen_btn(comp, name, text, tag, pos, color="#FFC933", w=220):
    return button(name, text, pos, (w, 84), [call("../..", "ButtonClick", "Object", ObjectArgument=".", Component=comp)], color=color, tag=tag)

# ---------- the HUD ----------
def hud():
    mainui = O("MainUI", active=False, comps=[stretch()], children=[
        # look pad: the right half of the screen, under the buttons
        O("TouchPad", comps=[rect([0.45, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", Sprite="white", Color=[1, 1, 1, 0.0]),
                             C("TouchPad", HorizontalAxis="Analog X", VerticalAxis="Analog Y", Sensitivity=0.002)]),
        O("Joystick", comps=[rect([0, 1], [0, 1], [0, 1], [40, -40], [230, 230]), C("Image", Sprite="joystick_base", Color=[1, 1, 1, 0.55]),
                             C("Joystick", HorizontalAxis="Horizontal", VerticalAxis="Vertical", Radius=90, Knob="Knob")],
          children=[O("Knob", comps=[centered([0, 0], [110, 110]), C("Image", Sprite="joystick_knob", Color=[1, 1, 1, 0.85], RaycastTarget=False)])]),
        O("TimerPanel", comps=[rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 16], [220, 64]), C("Image", Sprite="rounded_rect", Color=[0.06, 0.08, 0.16, 0.8])],
          children=[O("TimerText", comps=[stretch(), C("Text", Value="3000", FontSize=40, Color="#FFFFFF", Bold=True)])]),
        button("PauseButton", "", [24, 16], (88, 88), [call("/Canvas/HUD", "PauseBtnClicked")], color="#F4EBDD", anchor=([0, 0], [0, 0]), icon="pause"),
        button("ObjectivesButton", "GOAL", [128, 16], (150, 88), [call("/Canvas/HUD", "ObjectivesBtnClicked")], color="#F4EBDD", anchor=([0, 0], [0, 0]), font=30),
        button("TrapButton", "", [-24, 16], (104, 104), [call("/Canvas/HUD", "TrapScreenBtnClicked")], color="#B88BD9", anchor=([1, 0], [1, 0]), icon="ui/trap_noise"),
        O("JumpButton", comps=[rect([1, 1], [1, 1], [1, 1], [-40, -40], [150, 150]), C("Image", Sprite="circle", Color="#FFC933"), C("ButtonInput", ButtonName="Jump")],
          children=[O("Label", comps=[stretch(), C("Text", Value="JUMP", FontSize=32, Color=INK, Bold=True)])]),
        button("CrawlButton", "CRAWL", [-210, -50], (150, 90), [call("/Player", "Standing", "Bool", BoolArgument=False)], color="#8FD9C0", anchor=([1, 1], [1, 1]), font=30),
        button("StandButton", "STAND", [-40, -60], (170, 110), [call("/Player", "Standing", "Bool", BoolArgument=True)], color="#8FD9C0", anchor=([1, 1], [1, 1]), font=34, active=False),
        O("DoorText", active=False, comps=[rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -200], [620, 64]), C("Image", Sprite="rounded_rect", Color=[0.06, 0.08, 0.16, 0.85])],
          children=[O("Label", comps=[stretch(), C("Text", Value="A door! Press DOOR to open or close it", FontSize=28, Color="#FFFFFF", Bold=True)])]),
        button("DoorButton", "DOOR", [0, -80], (220, 100), [call("/Canvas/HUD", "DoorBtnClicked")], color="#FFB347", anchor=([0.5, 1], [0.5, 1]), font=40, active=False),
    ])
    return O("HUD", comps=[stretch(), C("GTGamePlayUIManager",
        _ObjectiveScreen="/Canvas/ObjectiveScreen", _PauseScreen="/Canvas/PauseScreen", _LevelFailScreen="/Canvas/LevelFailScreen",
        _LevelCompltScreen="/Canvas/LevelCompleteScreen", _RateUsScreen="/Canvas/RateUsScreen", _LoadingScreen="/Canvas/LoadingScreen",
        _mainUI="MainUI", _DoorInteractiveText="MainUI/DoorText", _ObjectivesBtnScreen="/Canvas/ObjectivesRecallScreen",
        _TrapSelectionScreen="/Canvas/TrapSelection", _ControlsTutorialPanel="/Canvas/ControlsTutorialPanel",
        _TrapsTutorialPanel="/Canvas/TrapsTutorialPanel", _TrapSelectionTutorialPanel="/Canvas/TrapSelectionTutorialPanel",
        _jumpButton="MainUI/JumpButton", _standButton="MainUI/StandButton", _crawlButton="MainUI/CrawlButton",
        _DoorInvisibleButton="MainUI/DoorButton", _timerText="MainUI/TimerPanel/TimerText")], children=[mainui])

TIPS = ["He only sees ahead.", "Hidden means invisible.", "Vents come in pairs.", "Closed doors block his eyes.", "Traps land 2 m ahead.",
        "The bike waits where the grandpa sleeps.", "The garden vent skips the hall.", "Return through the kitchen.", "Try the washroom vent.",
        "Follow the camera's gaze.", "Open the door while his back is turned.", "Vents are your staircase.", "Lay the circle where he turns.",
        "Each candy lights the next.", "Lay a trap before you reach the main door."]

def screens():
    objective = screen("ObjectiveScreen", "YOUR MISSION", [
        label("ObjectiveText", "", 36, color=INK, pos=(0, -10), box=(680, 200)),
        button("OKButton", "LET'S GO", [0, 150], (300, 90), [call("../..", "OKButtonClick")], color="#FFC933")],
        comps=[C("GTObjectiveControl", _ObjectiveTxt="Card/ObjectiveText")])
    recall = screen("ObjectivesRecallScreen", "YOUR MISSION", [
        label("ObjectiveText", "", 36, color=INK, pos=(0, -10), box=(680, 200)),
        button("OKButton", "BACK TO PLAY", [0, 150], (340, 90), [call("../..", "ObjectivesOkBtnClicked")], color="#FFC933")],
        comps=[C("ObjectivesBtnScreen", _ObjectiveTxt="Card/ObjectiveText")])
    pause = screen("PauseScreen", "PAUSED", [
        screen_btn("GTPause", "ResumeButton", "RESUME", "2", (0, -40), w=420),
        screen_btn("GTPause", "RestartButton", "RESTART", "0", (-110, 80), color="#8FD9C0"),
        screen_btn("GTPause", "MenuButton", "MENU", "1", (110, 80), color="#F4A6A6")],
        card_size=(560, 420), comps=[C("GTPause")])
    complete = screen("LevelCompleteScreen", "LEVEL COMPLETE!", [
        label("Reward", "+100 coins", 40, color="#A8744A", pos=(0, -40), box=(600, 60)),
        label("Hint", "The next room is waiting.", 30, color=INK, pos=(0, 20), box=(600, 50), bold=False),
        screen_btn("GTLevelComplete", "ReplayButton", "REPLAY", "0", (-240, 130), color="#8FD9C0"),
        screen_btn("GTLevelComplete", "MenuButton", "MENU", "1", (0, 130), color="#F4A6A6"),
        screen_btn("GTLevelComplete", "NextButton", "NEXT", "2", (240, 130))],
        comps=[C("GTLevelComplete", levelCompleteReward=100)], title_color="#2E7D32")
    fail = screen("LevelFailScreen", "CAUGHT!", [
        label("Hint", "Stay out of sight, or hide.", 32, color=INK, pos=(0, -20), box=(640, 60), bold=False),
        screen_btn("GTLevelFail", "RetryButton", "RETRY", "0", (-130, 120), w=240),
        screen_btn("GTLevelFail", "MenuButton", "MENU", "1", (130, 120), color="#F4A6A6", w=240)],
        comps=[C("GTLevelFail")], title_color="#9E1F2F")
    rate = screen("RateUsScreen", "ENJOYING HUSH HOUSE?", [
        label("Hint", "A rating helps us make more rooms.", 30, color=INK, pos=(0, -20), box=(640, 60), bold=False),
        screen_btn("GTRateUS", "LaterButton", "LATER", "0", (-130, 120), color="#F4EBDD", w=240),
        screen_btn("GTRateUS", "RateButton", "RATE", "1", (130, 120), w=240)],
        comps=[C("GTRateUS")])
    loading = O("LoadingScreen", active=False, comps=[stretch(), C("Image", Sprite="white", Color=INK),
        C("LoadingTipScript", tipField="Tip", tips=TIPS)], children=[
        label("Title", "LOADING...", 60, pos=(0, -60), box=(800, 90)),
        label("Tip", "", 34, color="#FFC933", pos=(0, 40), box=(1000, 60), bold=False)])
    trapsel = O("TrapSelection", active=False, comps=[stretch()])
    controls = O("ControlsTutorialPanel", active=False, comps=[stretch(),
        C("ControlsTutorialScript", _description="Card/Description", _touchPadArrows="TouchPadArrows", _joyStickArrows="JoyStickArrows",
          _touchPad="TouchPadHighlight", _joyStick="JoyStickHighlight")], children=[
        O("Card", comps=[rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 240], [760, 90]), C("Image", Sprite="rounded_rect", Color=[0.06, 0.08, 0.16, 0.88])],
          children=[O("Description", comps=[stretch(), C("Text", Value="Use The Joystick (W A S D) To Move", FontSize=32, Color="#FFFFFF", Bold=True)])]),
        O("JoyStickHighlight", comps=[rect([0, 1], [0, 1], [0, 1], [28, -28], [254, 254]), C("Image", Sprite="ring", Color="#FFC933", RaycastTarget=False)]),
        O("JoyStickArrows", comps=[rect([0, 1], [0, 1], [0, 1], [290, -110], [90, 90]), C("Image", Sprite="arrow_left", Color="#FFC933", RaycastTarget=False)]),
        O("TouchPadHighlight", active=False, comps=[rect([0.45, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", Sprite="white", Color=[1, 0.79, 0.2, 0.12], RaycastTarget=False)]),
        O("TouchPadArrows", active=False, comps=[centered([300, 0], [120, 120]), C("Image", Sprite="arrow_right", Color="#FFC933", RaycastTarget=False)]),
    ])
    traps_tut = O("TrapsTutorialPanel", active=False, comps=[rect([1, 0], [1, 0], [1, 0], [-24, 128], [500, 100]), C("Image", Sprite="rounded_rect", Color=[0.06, 0.08, 0.16, 0.9])],
        children=[O("Text", comps=[stretch(), C("Text", Value="He is looking for you! Tap the trap button to lay a trap.", FontSize=28, Color="#FFFFFF", Bold=True)])])
    trapsel_tut = O("TrapSelectionTutorialPanel", active=False, comps=[rect([0.5, 1], [0.5, 1], [0.5, 1], [0, -30], [760, 90]), C("Image", Sprite="rounded_rect", Color=[0.06, 0.08, 0.16, 0.9])],
        children=[O("Text", comps=[stretch(), C("Text", Value="Pick a trap: it lands 2 m ahead of you.", FontSize=30, Color="#FFFFFF", Bold=True)])])
    caught = O("CaughtBanner", active=False, comps=[rect([0, 0], [1, 0], [0.5, 0], [0, 40], [0, 110]), C("Image", Sprite="white", Color=[0.62, 0.12, 0.18, 0.85])],
        children=[O("Text", comps=[stretch(), C("Text", Value="YOU WERE CAUGHT!", FontSize=56, Color="#FFFFFF", Bold=True)])])
    return [caught, controls, traps_tut, trapsel, trapsel_tut, objective, recall, pause, complete, fail, rate, loading]

def canvas():
    return O("Canvas", comps=[C("Canvas", ReferenceResolution=[1280, 720])], children=[hud()] + screens())

# ---------- the child and the camera ----------
CHILD_START = [1.0, 3.37, 4.2]

def player():
    return O("Player", tag="Player", layer="Player", pos=CHILD_START, rot=[0, 180, 0], comps=[
        C("CharacterController", Radius=0.14, Height=0.44, Center=[0, 0.22, 0], SkinWidth=0.02, StepOffset=0.1, SlopeLimit=50),
        C("Character_Controller", animator_="Body", jumpSpeed=3.7, downAccel=0.3, ground=["Ground", "Environment"], smoothMove=130, radius=0.1, dist=0.25),
        C("cnController"),
        C("VEPlayerTriggerHandler", _UIManager="/Canvas/HUD", SmoothRotation=1.5),
    ], children=[
        O("Body", scale=[0.67, 0.67, 0.67], comps=[C("Animator", Controller="child"), C("HumanoidRenderer", Look="child", Shirt="#FFC933", Shoes="#D32F2F")]),
        O("Head", pos=[0, 0.45, 0]),
        O("GameOverCutScene", active=False, pos=[0, 1.0, 1.3], rot=[30, 180, 0], comps=[C("CutSceneTimeline", steps=[
            {"at": 0, "target": "/Canvas/CaughtBanner", "action": "show"},
            {"at": 12.0, "target": "/Canvas/CaughtBanner", "action": "hide"}])],
          children=[O("CaughtCamera", comps=[C("Camera", FieldOfView=60, NearClipPlane=0.05, Depth=2), C("CameraScript", target="../../Head")])]),
    ])

def camera_rig():
    cam = O("MainCamera", tag="MainCamera", pos=[CHILD_START[0], CHILD_START[1] + 0.62, CHILD_START[2]], comps=[
        C("Camera", FieldOfView=70, NearClipPlane=0.05, FarClipPlane=80),
        C("InputControl", lookStringX="Analog X", lookStringY="Analog Y", mobileInput=False, deadzone=0.2, accelerationSpeedSmoothF=1, accelerationValueBASIC=1),
        C("SmoothMouseLook", sensitivity=1.5, minimumY=-70, maximumY=70, smoothSpeed=0.35, invertVerticalLook=False),
        C("smoothFollowPosition", target="/Player", distance=0.0, height=0.62, heightDamping=5)])
    return O("CameraRig", children=[cam])

# ---------- cut scenes ----------
def start_cut_scene():
    door = [5.8, 3.0, 1.5]
    at_cot = [1.75, 3.0, 3.95]
    at_switch = [4.6, 3.0, 2.4]
    steps = [
        {"at": 0, "target": "/House/Lights/Light_U1", "action": "show"},
        {"at": 0, "target": "/Player", "action": "hide"},
        {"at": 0, "target": "Father", "action": "play", "state": "carryWalk"},
        {"at": 0, "target": "Father/Baby", "action": "play", "state": "sleep"},
        {"at": 0.3, "target": "Father", "action": "move", "position": [4.4, 3.0, 1.6], "rotation": [0, 270, 0], "duration": 1.6},
        {"at": 1.9, "target": "Father", "action": "move", "position": at_cot, "rotation": [0, 290, 0], "duration": 2.2},
        {"at": 4.1, "target": "Father", "action": "move", "position": at_cot, "rotation": [0, 270, 0], "duration": 0.4},
        {"at": 4.5, "target": "Father", "action": "play", "state": "layBabyDown"},
        {"at": 4.7, "target": "Father/Baby", "action": "move", "position": [1.0, 3.36, 4.45], "rotation": [0, 180, 0], "duration": 1.5},
        {"at": 6.4, "target": "Father/Baby", "action": "hide"},
        {"at": 6.4, "target": "SleepingChild", "action": "show"},
        {"at": 6.4, "target": "SleepingChild", "action": "play", "state": "sleep"},
        {"at": 6.7, "target": "Father", "action": "play", "state": "walk"},
        {"at": 6.7, "target": "Father", "action": "move", "position": [3.0, 3.0, 2.5], "rotation": [0, 120, 0], "duration": 1.5},
        {"at": 8.2, "target": "Father", "action": "move", "position": at_switch, "rotation": [0, 90, 0], "duration": 1.0},
        {"at": 9.2, "target": "Father", "action": "play", "state": "switchLight"},
        {"at": 9.8, "target": "/House/Lights/Light_U1", "action": "hide"},
        {"at": 9.8, "target": "/Props/U1_LightSwitch/Lever", "action": "move", "position": [4.94, 4.08, 2.4], "rotation": [0, 0, 0], "duration": 0.1},
        {"at": 10.3, "target": "Father", "action": "play", "state": "walk"},
        {"at": 10.3, "target": "Father", "action": "move", "position": door, "rotation": [0, 100, 0], "duration": 1.8},
        {"at": 10.4, "target": "FatherCamera", "action": "hide"},
        {"at": 10.4, "target": "ClockCamera", "action": "show"},
        {"at": 10.5, "target": "ClockCamera", "action": "look", "lookAt": "/Props/U1_Clock", "duration": 2.2},
        {"at": 12.2, "target": "Father", "action": "hide"},
        {"at": 13.2, "target": "SleepingChild", "action": "hide"},
        {"at": 13.2, "target": "/Player", "action": "show"},
    ]
    return O("GameStartCutScene", active=False, comps=[C("CutSceneTimeline", steps=steps)], children=[
        O("Father", pos=door, rot=[0, 270, 0], comps=[C("Animator", Controller="enemy"), C("HumanoidRenderer", Look="father", Shirt="#C8B79A")], children=[
            O("Head", pos=[0, 1.55, 0]),
            O("Baby", pos=[0.3, 1.12, 0.38], rot=[0, 90, 0], scale=[1, 1, 1], comps=[C("Animator", Controller="child"), C("HumanoidRenderer", Look="child", Shirt="#FFC933", Shoes="#D32F2F")])]),
        O("SleepingChild", active=False, pos=[1.0, 3.36, 4.45], rot=[0, 180, 0], scale=[0.9, 0.9, 0.9], comps=[C("Animator", Controller="child"), C("HumanoidRenderer", Look="child", Shirt="#FFC933", Shoes="#D32F2F")]),
        O("FatherCamera", pos=[3.4, 4.9, 4.75], comps=[C("Camera", FieldOfView=62, NearClipPlane=0.05, Depth=1), C("CameraScript", target="../Father/Head")]),
        O("ClockCamera", active=False, pos=[3.4, 4.9, 4.75], rot=[15, 200, 0], comps=[C("Camera", FieldOfView=62, NearClipPlane=0.05, Depth=1)]),
    ])

# ---------- props of the child's room ----------
def props():
    clock = O("U1_Clock", pos=[0.08, 5.0, 2.5], children=[
        O("Face", rot=[0, 0, 90], scale=[0.42, 0.04, 0.42], comps=[C("MeshRenderer", Shape="Cylinder", Material={"Color": "#F4EBDD", "Emissive": "#3A3426"})]),
        O("Rim", pos=[-0.01, 0, 0], rot=[0, 0, 90], scale=[0.46, 0.03, 0.46], comps=[C("MeshRenderer", Shape="Cylinder", Material={"Color": "#A8744A"})]),
        O("HourHand", pos=[0.035, 0.05, 0.03], rot=[35, 0, 0], scale=[0.01, 0.12, 0.02], comps=[C("MeshRenderer", Shape="Box", Material={"Color": "#1B2440"})]),
        O("MinuteHand", pos=[0.035, 0.07, -0.02], rot=[-20, 0, 0], scale=[0.01, 0.17, 0.015], comps=[C("MeshRenderer", Shape="Box", Material={"Color": "#1B2440"})]),
    ])
    switch = O("U1_LightSwitch", pos=[4.95, 4.1, 2.4], children=[
        O("Plate", scale=[0.02, 0.14, 0.09], comps=[C("MeshRenderer", Shape="Box", Material={"Color": "#F4EBDD", "Emissive": "#554A30"})]),
        O("Lever", pos=[-0.01, 0.02, 0], scale=[0.03, 0.05, 0.03], comps=[C("MeshRenderer", Shape="Box", Material={"Color": "#FFC933", "Emissive": "#806010"})], tag=None),
    ])
    return O("Props", children=[clock, switch])

# ---------- level records ----------
FACING = {"S": 180, "N": 0, "E": 90, "W": 270}

# Vent openings (pair -> A, B): where the opening is, and the way into its room (yaw: 0 north, 90 east).
VENTS = {
    "V1": (((0.3, 3, 0.8), 90), ((0.3, 0, 6.8), 90)),
    "V2": (((4.7, 3, 6.2), 270), ((8.3, 3, 6.4), 90)),
    "V3": (((0.3, 0, 0.6), 90), ((11.7, 0, 0.6), 270)),
    "V4": (((11.7, 0, 9.6), 270), ((17.7, 0, 5.5), 270)),
    "V5": (((4.0, 0, 9.7), 180), ((4.0, 0, 10.3), 0)),
}
VENT_EXIT_DEPTH = 0.8   # the arrival marker stands this far into the room, measured from the wall

# Hiding places: centre on the floor, footprint (x, z), kind. Beds are entered crawling: their volume keeps 0.15 m
# inside the frame, so a child standing against the frame is not yet hidden. Wardrobes and the coat closet are solid:
# their volume reaches 0.3 m out around them, so pressing against them hides.
HIDES = {
    "H1": ((4.4, 3, 4.4), (1.0, 0.6), "solid"),
    "H2": ((2.5, 3, 9.0), (2.0, 1.0), "bed"),
    "H3": ((0.35, 3, 7.5), (0.7, 1.2), "curtain"),
    "H4": ((11.0, 3, 3.0), (2.0, 1.6), "bed"),
    "H5": ((9.0, 3, 5.65), (1.2, 0.6), "solid"),
    "H6": ((2.5, 0, 0.35), (1.2, 0.7), "curtain"),
    "H7": ((11.0, 3, 7.3), (1.0, 2.0), "bed"),
    "H8": ((7.7, 0, 5.0), (0.6, 1.2), "solid"),
    "H9": ((15.0, 0, 19.45), (1.2, 0.7), "curtain"),
    "H10": ((6.8, 3, 0.35), (1.2, 0.7), "curtain"),
}

# The props the child collects: drawn on the checkpoint, gone with it.
def item(kind):
    n = iter(range(9))
    M = lambda shape, pos, scale, color, emissive=None, rot=None: O(f"{kind.capitalize()}{next(n)}", pos=pos, rot=rot, scale=scale, comps=[C("MeshRenderer", Shape=shape,
        Material={"Color": color, **({"Emissive": emissive} if emissive else {})}, CastShadows=False)])
    if kind == "soda":
        return [M("Cylinder", [0, 0.1, 0], [0.08, 0.06, 0.08], "#D32F2F", "#601010")]
    if kind == "watch":
        return [M("Cylinder", [0, 0.04, 0], [0.1, 0.01, 0.1], "#FFD54F", "#806010"), M("Box", [0, 0.03, 0], [0.04, 0.01, 0.22], "#5D4037")]
    if kind == "hammer":
        return [M("Box", [0, 0.04, 0], [0.04, 0.04, 0.3], "#A8744A"), M("Box", [0, 0.05, 0.14], [0.14, 0.05, 0.05], "#90A4AE", "#303840")]
    if kind == "ball":
        return [M("Sphere", [0, 0.11, 0], [0.2, 0.2, 0.2], "#FF8C1A", "#803C00")]
    if kind == "remote":
        return [M("Box", [0, 0.02, 0], [0.06, 0.025, 0.18], "#202020", "#101840"), M("Box", [0, 0.036, 0.05], [0.02, 0.01, 0.02], "#E53935", "#801010")]
    if kind == "key":
        return [M("Cylinder", [0, 0.03, -0.05], [0.07, 0.01, 0.07], "#FFD54F", "#806010"), M("Box", [0, 0.03, 0.03], [0.02, 0.01, 0.12], "#FFD54F", "#806010")]
    if kind == "candy":
        return [M("Sphere", [0, 0.12, 0], [0.1, 0.1, 0.1], "#FF4FA0", "#A0205A"),
                M("Cylinder", [0, 0.12, 0], [0.2, 0.004, 0.2], [1, 0.8, 0.95, 0.45], "#FFB0DA")]
    return []

def strip(name, pos, scale, color, emissive):
    return O(name, pos=pos, scale=scale, comps=[C("MeshRenderer", Shape="Box", Material={"Color": color, "Emissive": emissive}, CastShadows=False)])

def goal(pos, active=True, drop=False):
    kids = [O("LightColumn", pos=[0, 0.9, 0], scale=[0.5, 0.9, 0.5], comps=[C("MeshRenderer", Shape="Cylinder", Material={"Color": [1, 0.85, 0.3, 0.35], "Emissive": "#FFC933"}, CastShadows=False)])]
    if drop:   # a drop spot: a dashed circle around the column
        import math
        for k in range(10):
            a = 2 * math.pi * k / 10
            kids.append(O(f"Dash{k}", pos=[round(0.5 * math.sin(a), 3), 0.015, round(0.5 * math.cos(a), 3)], rot=[0, round(math.degrees(a) + 90, 1), 0], scale=[0.16, 0.01, 0.04],
                          comps=[C("MeshRenderer", Shape="Box", Material={"Color": "#FFF4D0", "Emissive": "#A09060"}, CastShadows=False)]))
    return O("Goal", tag="Destination", layer="Trigger", pos=pos, active=active, comps=[C("BoxCollider", IsTrigger=True, Size=[0.9, 1.2, 0.9], Center=[0, 0.6, 0])], children=kids)

def checkpoint(name, pos, nxt, active, prop=None, tag=None):
    return O(name, tag=tag, layer="Trigger", pos=pos, active=active, comps=[C("BoxCollider", IsTrigger=True, Size=[0.5, 0.6, 0.4], Center=[0, 0.3, 0]), C("CheckPointsScript", nextCheckPoint=nxt)],
             children=[O("Ring", pos=[0, 0.02, 0], scale=[0.5, 0.01, 0.5], comps=[C("MeshRenderer", Shape="Cylinder", Material={"Color": "#7FFFD4", "Emissive": "#3FBF9F"}, CastShadows=False)]),
                       # a floating mint bead over the ring: a flat ring alone is lost on the floor a few metres away
                       O("Beacon", pos=[0, 0.62, 0], scale=[0.17, 0.17, 0.17], comps=[C("MeshRenderer", Shape="Sphere", Material={"Color": "#7FFFD4", "Emissive": "#5FE0C0"}, CastShadows=False)])]
                      + (item(prop) if prop else []))

def hiding(name, hid):
    (x, y, z), (w, d), kind = HIDES[hid]
    if kind == "bed": w, d, h = w - 0.3, d - 0.3, 0.38
    elif kind == "solid": w, d, h = w + 0.6, d + 0.6, 1.2
    else: h = 1.2
    lav, glow = "#C8B0FF", "#6A50B0"
    edges = [strip("EdgeS", [0, 0.012, -d / 2], [w, 0.012, 0.05], lav, glow), strip("EdgeN", [0, 0.012, d / 2], [w, 0.012, 0.05], lav, glow),
             strip("EdgeW", [-w / 2, 0.012, 0], [0.05, 0.012, d], lav, glow), strip("EdgeE", [w / 2, 0.012, 0], [0.05, 0.012, d], lav, glow)]
    return O(name, tag="HiddenPoint", layer="Trigger", pos=[x, y, z], comps=[C("BoxCollider", IsTrigger=True, Size=[round(w, 3), h, round(d, 3)], Center=[0, h / 2, 0])], children=edges)

# Seven-segment digits for the vent pair numbers, as the viewer facing the wall sees them.
SEGMENTS = {"a": (0, 0.14, "h"), "b": (0.08, 0.07, "v"), "c": (0.08, -0.07, "v"), "d": (0, -0.14, "h"), "e": (-0.08, -0.07, "v"), "f": (-0.08, 0.07, "v"), "g": (0, 0, "h")}
DIGITS = {1: "bc", 2: "abged", 3: "abgcd", 4: "fgbc", 5: "afgcd"}

def vent_marker(number):
    teal, glow = "#2FD0D0", "#1A8C8C"
    # local +z points into the room; the wall face is 0.25 m behind the opening point, the house grille 0.21 m
    kids = [strip("Grille", [0, 0.012, -0.02], [0.6, 0.012, 0.46], "#14585C", "#0A3034")]
    for k in range(4):
        kids.append(strip(f"Slat{k}", [0, 0.022, -0.2 + 0.12 * k], [0.56, 0.012, 0.05], teal, glow))
    plate = [strip("Plate", [0, 0, 0], [0.26, 0.36, 0.012], "#0E2A30", "#061418")]
    for seg in DIGITS[number]:
        sx, sy, kind = SEGMENTS[seg]
        # the viewer looks along local -z: their right is local -x
        plate.append(strip(seg, [-sx, sy, 0.01], [0.16, 0.03, 0.01] if kind == "h" else [0.03, 0.14, 0.01], "#9FFFF8", "#40D8D0"))
    kids.append(O("Number", pos=[0, 0.72, -0.2], children=plate))
    return O("Marker", children=kids)

def vents(pairs):
    """The level's vent openings: entry volumes named by the number of their sub-point of Openings, paired 0-1, 2-3 ..."""
    import math
    openings, entries = [], []
    for pair in pairs:
        number = int(pair[1:])
        for side, ((x, y, z), yaw) in zip("AB", VENTS[pair]):
            i = len(openings)
            fx, fz = round(math.sin(math.radians(yaw)), 3), round(math.cos(math.radians(yaw)), 3)
            # the opening point is 0.3 m from the wall: the exit stands VENT_EXIT_DEPTH from the wall
            exit_at = [round(x + fx * (VENT_EXIT_DEPTH - 0.3), 3), y, round(z + fz * (VENT_EXIT_DEPTH - 0.3), 3)]
            openings.append(O(str(i), pos=exit_at, rot=[0, yaw, 0]))
            entries.append(O(str(i), tag="AirVentPoint", layer="Trigger", pos=[x, y, z], rot=[0, yaw, 0],
                             comps=[C("BoxCollider", IsTrigger=True, Size=[0.6, 0.5, 0.36], Center=[0, 0.25, -0.03])],
                             children=[vent_marker(number)]))
    return O("Vents", comps=[C("AirVentScript", positions="Openings")], children=[O("Openings", children=openings), O("Entries", children=entries)])

def house_doors():
    """Each door's leaf angles with z at 0 (closed), from the House prefab."""
    house = json.load(open(os.path.join(ROOT, "assets/prefabs/House.prefab.json"), encoding="utf-8"))["root"]
    doors = next(c for c in house["children"] if c["name"] == "Doors")
    return {d["name"]: [d["children"][0].get("rotation", [0, 0, 0])[0], d["children"][0].get("rotation", [0, 0, 0])[1], 0] for d in doors["children"]}

DOOR_ANGLES = house_doors()

def door_states(closed):
    names = sorted(DOOR_ANGLES, key=lambda n: int(n[1:]))
    for n in closed:
        assert n in DOOR_ANGLES, n
    return C("LevelDoorStates", doors=[f"/House/Doors/{n}" for n in names], closedAngles=[DOOR_ANGLES[n] for n in names],
             closed=[n in closed for n in names])

# Per level: start, facing, the checkpoint chain (name, position, prop), the goal (position, drop spot), closed doors
# (D1, the main door, is closed in every level), vent pairs and hiding places used.
LEVELS = [
    dict(start=[1.0, 3.37, 4.2], facing="S", chain=[("RailGap", [1.0, 3.35, 3.45], None), ("ChestTop", [1.0, 3.35, 2.95], None)],
         goal=[4.5, 3.0, 2.4], closed=["D9", "D11"]),
    dict(start=[1.8, 3.0, 2.5], facing="E", chain=[("Wardrobe", [4.4, 3.0, 3.75], None), ("StairTop", [6.5, 3.0, 8.6], None)],
         goal=[2.5, 3.0, 8.4], closed=["D11"], hides=["H1", "H2"]),
    dict(start=[1.5, 3.0, 1.5], facing="W", chain=[("VentArrival", [1.3, 0.0, 6.8], None), ("Soda", [0.5, 0.0, 8.9], "soda")],
         goal=[2.5, 0.0, 0.75], drop=True, closed=["D3", "D8"], vents=["V1"], hides=["H6"]),
    dict(start=[1.0, 0.0, 5.0], facing="S", chain=[("Watch", [2.2, 0.0, 2.9], "watch"), ("KitchenDoor", [4.5, 0.0, 9.0], None)],
         goal=[6.0, 0.0, 13.6], drop=True, closed=["D3", "D4", "D2"], hides=["H8"]),
    dict(start=[1.5, 0.0, 1.2], facing="N", chain=[("KitchenDoor", [2.5, 0.0, 6.5], None)],
         goal=[4.4, 0.0, 6.8], closed=["D4"]),
    dict(start=[2.0, 3.0, 6.0], facing="E", chain=[("VentArrival", [9.2, 3.0, 6.4], None), ("Trike", [9.25, 3.0, 9.55], None)],
         goal=[2.5, 3.0, 2.0], closed=["D8", "D9"], vents=["V2"], hides=["H7"]),
    dict(start=[9.0, 0.0, 1.0], facing="N", chain=[("KitchenTap", [2.2, 0.0, 9.0], None, "CutScenePoint")],
         goal=[11.1, 0.0, 6.5], closed=["D6", "D4", "D7"], vents=["V3", "V5", "V4"], hides=["H8"]),
    dict(start=[1.2, 0.0, 7.0], facing="N", chain=[("VentArrival", [4.0, 0.0, 11.2], None), ("Hammer", [17.0, 0.0, 2.0], "hammer")],
         goal=[1.3, 0.0, 3.5], drop=True, closed=["D13", "D5", "D2"], vents=["V5", "V4"]),
    dict(start=[1.5, 3.0, 7.0], facing="E", chain=[("StairFoot", [5.5, 0.0, 3.0], None)],
         goal=[13.0, 0.0, 4.8], closed=["D6", "D7", "D13"], vents=["V4", "V3"], prop="ball"),
    dict(start=[1.5, 0.0, 1.2], facing="W", chain=[("Basket", [10.2, 0.0, 4.0], None), ("EmptyHook", [4.6, 0.0, 7.8], None, "CutScenePoint")],
         goal=[13.2, 0.0, 19.9], closed=["D4", "D6"], vents=["V3", "V5"], hides=["H8"], prop="key"),
    dict(start=[1.5, 0.0, 6.6], facing="W", chain=[("VentArrival", [1.2, 3.0, 0.8], None), ("ChildsDoor", [4.5, 3.0, 1.5], None)],
         goal=[9.4, 3.0, 3.0], closed=["D8", "D10"], vents=["V1"], hides=["H10", "H4"]),
    dict(start=[9.0, 3.0, 7.0], facing="W", chain=[("Remote", [11.0, 3.0, 1.5], "remote")],
         goal=[1.05, 0.0, 3.5], closed=["D10", "D8", "D11"], vents=["V1"], hides=["H5"]),
    dict(start=[15.0, 0.0, 19.5], facing="S", chain=[],
         goal=[9.0, 0.0, 3.9], closed=["D2", "D12", "D13"], vents=["V5", "V3"], hides=["H6"]),
    dict(start=[2.5, 3.0, 2.0], facing="N", chain=[("Candy1", [3.8, 3.0, 6.1], "candy"), ("Candy2", [9.9, 3.0, 7.3], "candy"), ("Candy3", [7.15, 0.0, 5.0], "candy"),
                                                   ("Candy4", [2.5, 0.0, 7.8], "candy"), ("Candy5", [10.2, 0.0, 4.0], "candy")],
         goal=[17.0, 0.0, 2.0], closed=["D8", "D4"], vents=["V2", "V3"], hides=["H8"], prop="candy"),
    dict(start=[1.0, 3.37, 4.2], facing="S", chain=[("RailGap", [1.0, 3.35, 3.45], None), ("BackDoorMat", [6.5, 0.0, 9.4], None)],
         goal=[6.5, 0.0, -1.0], closed=["D8", "D4", "D2"], vents=["V1"], hides=["H8"]),
]

# ---------- end and intermediate cut scenes of levels 3 to 15 ----------
def aim(cam, focus):
    import math
    dx, dy, dz = (focus[k] - cam[k] for k in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [round(pitch, 2), round(yaw % 360, 2), 0]

def shape(name, kind, pos, scale, color, emissive=None, active=False, rot=None):
    mat = {"Color": color}
    if emissive: mat["Emissive"] = emissive
    return O(name, pos=pos, rot=rot, scale=scale, active=active, comps=[C("MeshRenderer", Shape=kind, Material=mat, CastShadows=False)])

def cut_scene(name, cam, focus, props, steps):
    """A cut scene seen through its own camera (drawn over the child's), with props it shows and moves."""
    kids = [O("Camera", pos=cam, rot=aim(cam, focus), comps=[C("Camera", FieldOfView=55, NearClipPlane=0.05, Depth=1)])] + list(props)
    if name == "EndCutScene":   # the goal's light column has done its job
        steps = [step(0, "../Goal", "hide")] + steps
    return O(name, active=False, comps=[C("CutSceneTimeline", steps=steps)], children=kids)

def step(at, target, action, **kw):
    d = {"at": at, "target": target, "action": action}
    d.update(kw)
    return d

def mv(at, target, pos, dur, rot=(0, 0, 0)):
    return step(at, target, "move", position=list(pos), rotation=list(rot), duration=dur)

def cut_scenes(level):
    """(end cut scene, its seconds, intermediate cut scene or None, its seconds) of a level."""
    if level == 3:   # the child sips behind the moonlit curtain
        can = shape("Soda", "Cylinder", [2.45, 0.3, 0.55], [0.08, 0.06, 0.08], "#D32F2F", "#601010")
        return cut_scene("EndCutScene", [2.5, 0.7, 2.3], [2.5, 0.35, 0.5], [can],
                         [step(0.2, "Soda", "show"), mv(0.4, "Soda", [2.45, 0.55, 0.62], 1.0, (-60, 0, 0)), mv(1.8, "Soda", [2.45, 0.4, 0.6], 0.8)]), 3, None, 0
    if level == 4:   # the watch sinks, glinting
        watch = shape("Watch", "Cylinder", [6.0, 0.6, 14.7], [0.16, 0.015, 0.16], "#FFD54F", "#C09020")
        glint = shape("Glint", "Sphere", [6.05, 0.32, 14.7], [0.08, 0.08, 0.08], "#FFFFFF", "#FFFFFF")
        return cut_scene("EndCutScene", [6.0, 1.3, 12.7], [6.0, 0.1, 14.8], [watch, glint],
                         [step(0, "Watch", "show"), mv(0.1, "Watch", [6.0, 0.22, 14.8], 0.8, (20, 40, 0)), step(0.9, "Glint", "show"),
                          mv(1.0, "Watch", [6.0, -0.05, 14.9], 2.0, (60, 120, 0)), step(1.6, "Glint", "hide")]), 4, None, 0
    if level == 5:   # the bin tips and the trash fans out
        bits = [shape(f"Trash{k}", "Box", [4.5, 0.3, 6.5], [0.12, 0.04, 0.09], c) for k, c in enumerate(["#8BC34A", "#FFF176", "#BCAAA4", "#90CAF9", "#F48FB1"])]
        ends = [[3.9, 0.03, 6.9], [4.2, 0.03, 7.3], [4.7, 0.03, 7.2], [3.7, 0.03, 7.3], [4.5, 0.03, 7.6]]
        steps = []
        for k, e in enumerate(ends):
            steps += [step(0.3, f"Trash{k}", "show"), mv(0.3 + 0.1 * k, f"Trash{k}", e, 0.9, (0, 40 * k, 0))]
        return cut_scene("EndCutScene", [3.0, 1.1, 8.4], [4.3, 0.1, 6.9], bits, steps), 3, None, 0
    if level == 6:   # the child rides wobbly circles on the rug and rings the bell
        trike = O("Trike", active=False, pos=[2.5, 3.0, 1.4], children=[
            shape("Frame", "Box", [0, 0.25, 0], [0.12, 0.12, 0.55], "#D32F2F", "#501010", active=True),
            shape("Front", "Cylinder", [0, 0.15, 0.28], [0.3, 0.03, 0.3], "#212121", active=True, rot=[0, 0, 90]),
            shape("Bell", "Sphere", [0, 0.5, 0.25], [0.07, 0.07, 0.07], "#FFD54F", "#806010", active=True)])
        ring = [[3.2, 3.0, 2.0], [2.5, 3.0, 2.6], [1.8, 3.0, 2.0], [2.5, 3.0, 1.4]]
        steps = [step(0, "Trike", "show")]
        for k in range(8):
            steps.append(mv(0.2 + 0.55 * k, "Trike", ring[k % 4], 0.55, (0, 90 * (k + 1) - 90 + 90, 0)))
        return cut_scene("EndCutScene", [2.5, 4.4, 4.4], [2.5, 3.1, 2.0], [trike], steps), 5, None, 0
    if level == 7:   # the sink gushes; then the basin overflows
        jet = shape("Jet", "Cylinder", [2.2, 0.75, 9.55], [0.06, 0.15, 0.06], [0.5, 0.8, 1, 0.8], "#4FA8FF")
        inter = cut_scene("TapCutScene", [2.2, 1.3, 7.6], [2.2, 0.85, 9.6], [jet], [step(0.3, "Jet", "show")])
        sheet = shape("Overflow", "Box", [11.5, 0.86, 6.5], [0.42, 0.02, 0.5], [0.5, 0.8, 1, 0.8], "#4FA8FF")
        puddle = shape("Puddle", "Cylinder", [11.2, 0.01, 6.5], [0.2, 0.005, 0.2], [0.5, 0.8, 1, 0.7], "#3A7FD0")
        end = cut_scene("EndCutScene", [9.6, 1.2, 6.0], [11.4, 0.5, 6.5], [sheet, puddle],
                        [step(0.2, "Overflow", "show"), step(1.0, "Puddle", "show"), mv(1.0, "Puddle", [10.9, 0.01, 6.5], 2.0)])
        return end, 4, inter, 3
    if level == 8:   # a crack spreads and the glass bursts
        crack = shape("Crack", "Box", [2.2, 0.456, 3.5], [0.9, 0.004, 0.02], "#FFFFFF", "#FFFFFF", rot=[0, 25, 0])
        shards = [shape(f"Shard{k}", "Box", [2.2, 0.46, 3.5], [0.12, 0.01, 0.08], [0.6, 0.95, 1, 0.7], "#60C0D0") for k in range(6)]
        steps = [step(0.2, "Crack", "show"), step(1.2, "Crack", "hide")]
        for k in range(6):
            import math
            a = math.radians(60 * k)
            steps += [step(1.2, f"Shard{k}", "show"), mv(1.2, f"Shard{k}", [round(2.2 + 0.7 * math.sin(a), 2), 0.02, round(3.5 + 0.6 * math.cos(a), 2)], 0.6, (0, 60 * k, 0))]
        return cut_scene("EndCutScene", [1.0, 1.2, 2.0], [2.2, 0.4, 3.5], [crack] + shards, steps), 4, None, 0
    if level == 9:   # the ball bounces off the car and into a hug
        ball = shape("Ball", "Sphere", [13.0, 0.11, 4.8], [0.22, 0.22, 0.22], "#FF8C1A", "#803C00")
        return cut_scene("EndCutScene", [12.6, 1.0, 2.6], [13.8, 0.3, 4.6], [ball],
                         [step(0, "Ball", "show"), mv(0.2, "Ball", [14.4, 0.5, 4.5], 0.6), mv(0.8, "Ball", [13.4, 0.3, 4.2], 0.6), mv(1.4, "Ball", [13.0, 0.25, 3.9], 0.5)]), 3, None, 0
    if level == 10:  # the camera pans from the hook to the pot; the key glints
        focus = O("PotFocus", pos=[13.2, 0.4, 20.5])
        inter = cut_scene("HookCutScene", [4.0, 1.1, 7.0], [4.95, 1.2, 7.8], [focus],
                          [step(0.8, "Camera", "look", lookAt="PotFocus", duration=2.0)])
        key = shape("Key", "Box", [13.2, 0.42, 20.3], [0.03, 0.02, 0.14], "#FFD54F", "#C09020")
        glint = shape("Glint", "Sphere", [13.2, 0.5, 20.25], [0.09, 0.09, 0.09], "#FFFFFF", "#FFFFFF")
        end = cut_scene("EndCutScene", [13.2, 1.0, 19.0], [13.2, 0.4, 20.4], [key, glint],
                        [step(0.1, "Key", "show"), mv(0.2, "Key", [13.2, 0.6, 20.2], 1.0, (0, 90, 0)), step(1.2, "Glint", "show"), step(1.6, "Glint", "hide"), step(2.0, "Glint", "show")])
        return end, 3, inter, 3
    if level == 11:  # the door creaks open onto the moonlit bed
        return cut_scene("EndCutScene", [8.4, 3.9, 2.3], [11.0, 3.4, 3.0], [], []), 3, None, 0
    if level == 12:  # cartoon glow washes the child blue
        screen = shape("Screen", "Box", [0.31, 0.85, 3.5], [0.02, 0.6, 1.2], "#4FC3F7", "#2A7FFF")
        glow = O("Glow", active=False, pos=[0.7, 0.9, 3.5], comps=[C("Light", Type="Point", Color="#4FA8FF", Intensity=1.6, Range=4)])
        return cut_scene("EndCutScene", [2.4, 0.8, 3.5], [0.3, 0.8, 3.5], [screen, glow], [step(0.2, "Screen", "show"), step(0.3, "Glow", "show")]), 3, None, 0
    if level == 13:  # the drum spins and suds bubble out
        suds = [shape(f"Suds{k}", "Sphere", [8.9 + 0.1 * (k % 3), 0.5, 4.28], [0.12, 0.12, 0.12], "#FFFFFF", "#808080") for k in range(5)]
        steps = []
        for k in range(5):
            steps += [step(0.3 + 0.3 * k, f"Suds{k}", "show"), mv(0.3 + 0.3 * k, f"Suds{k}", [8.7 + 0.15 * k, 0.9 + 0.1 * k, 4.0], 1.5)]
        return cut_scene("EndCutScene", [9.0, 0.9, 2.5], [9.0, 0.5, 4.3], suds, steps), 3, None, 0
    if level == 14:  # the candies are spilled on the bench
        candies = [shape(f"Candy{k}", "Sphere", [17.6, 1.3, 2.0], [0.1, 0.1, 0.1], c, "#803050") for k, c in enumerate(["#FF4FA0", "#FFD54F", "#4FC3F7", "#81C784", "#FF8A65", "#BA68C8"])]
        steps = []
        for k in range(6):
            steps += [step(0.2, f"Candy{k}", "show"), mv(0.2 + 0.1 * k, f"Candy{k}", [17.45 + 0.06 * (k % 3), 0.95, 1.6 + 0.16 * k], 0.7)]
        return cut_scene("EndCutScene", [16.0, 1.4, 2.0], [17.5, 0.9, 2.0], candies, steps), 3, None, 0
    if level == 15:  # the child waves under the streetlamp and the clock chimes
        lamp = O("Streetlamp", active=False, pos=[7.7, 0, -1.6], children=[
            shape("Pole", "Cylinder", [0, 1.2, 0], [0.08, 1.2, 0.08], "#37474F", active=True),
            shape("Lamp", "Sphere", [0, 2.45, 0], [0.3, 0.3, 0.3], "#FFE0A0", "#FFC27A", active=True),
            O("LampLight", pos=[0, 2.3, 0], comps=[C("Light", Type="Point", Color="#FFC27A", Intensity=1.5, Range=5)])])
        return cut_scene("EndCutScene", [6.5, 1.1, -3.6], [6.8, 0.7, -1.0], [lamp], [step(0, "Streetlamp", "show")]), 4, None, 0
    return None, 0, None, 0

def record(i):
    L = LEVELS[i]
    kids = [O("StartPoint", pos=L["start"], rot=[0, FACING[L["facing"]], 0])]
    comps = {"_playerPos": "StartPoint", "_destinationPoint": "Goal"}
    chain = L["chain"]
    for k, (name, pos, prop, *tag) in enumerate(chain):
        nxt = "../" + (chain[k + 1][0] if k + 1 < len(chain) else "Goal")
        # a checkpoint tagged "CutScenePoint" also plays the level's intermediate cut scene
        kids.append(checkpoint(name, pos, nxt, k == 0, prop, tag[0] if tag else None))
    g = goal(L["goal"], active=not chain, drop=L.get("drop", False))
    if L.get("prop"):   # the goal is an object to find: it stands in the light column
        g["children"] += item(L["prop"])
    kids.append(g)
    if L.get("hides"):
        kids.append(O("HidingPlaces", children=[hiding(h, h) for h in L["hides"]]))
    # Every grille of the house works in every level (the vent hint points at all of them): the pairs the level's
    # route uses come first, the others follow.
    used = L.get("vents", [])
    kids.append(vents(used + [v for v in VENTS if v not in used]))
    if i == 0:
        kids.append(O("EndCutScene", active=False, comps=[C("CutSceneTimeline", steps=[
            {"at": 0.2, "target": "/House/Lights/Light_U1", "action": "show"},
            {"at": 0.2, "target": "/Props/U1_LightSwitch/Lever", "action": "move", "position": [4.94, 4.12, 2.4], "rotation": [0, 0, 0], "duration": 0.1}])]))
        comps.update(_haveCutScene=True, cutSceneTime=3, _cutScene="EndCutScene")
    else:
        end, end_time, inter, inter_time = cut_scenes(i + 1)
        if end is not None:
            kids.append(end)
            comps.update(_haveCutScene=True, cutSceneTime=end_time, _cutScene=end["name"])
        if inter is not None:
            kids.append(inter)
            comps.update(_haveIntermediateCutScene=True, intermediateCutSceneTime=inter_time, _intermediateCutScene=inter["name"])
    c = C("VELevelParameters", **comps)
    return O(f"Level{i + 1}", active=False, comps=[c, door_states(["D1"] + L["closed"])], children=kids)

def gameplay():
    objs = [
        O("House", prefab="House"),
        O("Ambience", comps=[C("RenderSettings", AmbientColor="#1B2440", FogColor="#0B1020", FogDensity=0.01)],
          children=[O("Moon", rot=[50, 160, 0], comps=[C("Light", Type="Directional", Color="#8FB3FF", Intensity=0.35)])]),
        O("Services", prefab="Services_Root"),
        O("SoundManager", prefab="Level_SoundManager"),
        props(),
        player(),
        camera_rig(),
        O("CutScenes", children=[start_cut_scene()]),
        O("Levels", children=[record(i) for i in range(15)]),
        O("GamePlayManager", comps=[C("GTGamePlayManager", _gpUIManager="/Canvas/HUD", _levelsParms=[f"/Levels/Level{i + 1}" for i in range(15)],
            _TPPlayer="/Player", _GameStartCutScene="/CutScenes/GameStartCutScene", _GameOverCutScene="/Player/GameOverCutScene", _MainCamera="/CameraRig/MainCamera")]),
        canvas(),
    ]
    return {"format": 1, "objects": objs}

def sound_manager():
    clips = {"MMMusic": "MMMUSIC", "GPMusic": "GPMusic"}
    for n in ["BTNClickSFX", "GameOverSFX", "GameCmpltSFX", "GrannyScreamSFX", "GirlScreamSFX", "SpraySFX", "GrandpaFallingSFX", "RunningSFX",
              "ShiveringSFX", "OhMyGodSFX", "CutSceneMusicSFX", "EnemySoundSFX", "DoorSoundSFX", "NoiseSoundSFX"]:
        clips[n] = n
    return {"format": 1, "root": O("SoundManager", comps=[
        C("AudioSource", PlayOnAwake=False, Group="Effects", Volume=0.9),
        C("GTSoundManager", _audioSource="Music", **clips)], children=[
        O("Music", comps=[C("AudioSource", PlayOnAwake=False, Group="Music", Loop=True, Volume=0.6)])])}

def splash():
    return {"format": 1, "objects": [
        O("Services", prefab="Services_Root"),
        O("SoundManager", prefab="Level_SoundManager"),
        O("SplashCamera", comps=[C("Camera", BackgroundColor=INK)]),
        O("Splash", comps=[C("GTSplash")]),
        O("Canvas", comps=[C("Canvas", ReferenceResolution=[1280, 720])], children=[
            O("Background", comps=[stretch(), C("Image", Sprite="white", Color=INK)]),
            O("Moon", comps=[centered([0, -150], [150, 150]), C("Image", Sprite="circle", Color="#8FB3FF")]),
            label("Title", "HUSH HOUSE", 96, color="#FFC933", pos=(0, 40), box=(1000, 130)),
            label("Subtitle", "Tiptoe past the grown-ups.", 36, color="#F4EBDD", pos=(0, 140), box=(1000, 60), bold=False),
        ])]}

def write(path, data):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")

write(os.path.join(ROOT, "assets/scenes/Gameplay.scene.json"), gameplay())
write(os.path.join(ROOT, "assets/scenes/Splash.scene.json"), splash())
write(os.path.join(ROOT, "assets/prefabs/Level_SoundManager.prefab.json"), sound_manager())
subprocess.run([sys.executable, os.path.join(ROOT, "tools/EnemyAssets/gameplay_scene.py")], check=True)
print("written")
