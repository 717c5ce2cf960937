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
        button("TrapButton", "", [-24, 16], (104, 104), [call("/Canvas/HUD", "TrapScreenBtnClicked")], color="#B88BD9", anchor=([1, 0], [1, 0]), icon="trap_noise"),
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
        label("Hint", "Stay out of his sight, or hide.", 32, color=INK, pos=(0, -20), box=(640, 60), bold=False),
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
        O("Card", comps=[rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 120], [760, 90]), C("Image", Sprite="rounded_rect", Color=[0.06, 0.08, 0.16, 0.88])],
          children=[O("Description", comps=[stretch(), C("Text", Value="Use The Joystick (W A S D) To Move", FontSize=32, Color="#FFFFFF", Bold=True)])]),
        O("JoyStickHighlight", comps=[rect([0, 1], [0, 1], [0, 1], [28, -28], [254, 254]), C("Image", Sprite="ring", Color="#FFC933", RaycastTarget=False)]),
        O("JoyStickArrows", comps=[rect([0, 1], [0, 1], [0, 1], [290, -110], [90, 90]), C("Image", Sprite="arrow_left", Color="#FFC933", RaycastTarget=False)]),
        O("TouchPadHighlight", active=False, comps=[rect([0.45, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0]), C("Image", Sprite="white", Color=[1, 0.79, 0.2, 0.12], RaycastTarget=False)]),
        O("TouchPadArrows", active=False, comps=[centered([300, 0], [120, 120]), C("Image", Sprite="arrow_right", Color="#FFC933", RaycastTarget=False)]),
    ])
    traps_tut = O("TrapsTutorialPanel", active=False, comps=[rect([1, 0], [1, 0], [1, 0], [-140, 40], [520, 120]), C("Image", Sprite="rounded_rect", Color=[0.06, 0.08, 0.16, 0.9])],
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
            {"at": 0, "target": "/Canvas/CaughtBanner", "action": "show"}])],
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
LEVELS = [  # start, facing, goal
    ([1.0, 3.37, 4.2], "S", [4.5, 3.0, 2.4]),
    ([1.8, 3.0, 2.5], "E", [2.5, 3.0, 8.4]),
    ([1.5, 3.0, 1.5], "W", [2.5, 0.0, 0.6]),
    ([1.0, 0.0, 5.0], "S", [6.0, 0.0, 13.6]),
    ([1.5, 0.0, 1.2], "N", [4.4, 0.0, 6.7]),
    ([2.0, 3.0, 6.0], "E", [2.5, 3.0, 2.0]),
    ([9.0, 0.0, 1.0], "N", [11.1, 0.0, 6.5]),
    ([1.2, 0.0, 7.0], "N", [1.3, 0.0, 2.6]),
    ([1.5, 3.0, 7.0], "E", [13.0, 0.0, 4.8]),
    ([1.5, 0.0, 1.2], "W", [13.2, 0.0, 19.8]),
    ([1.5, 0.0, 6.6], "W", [9.4, 3.0, 3.0]),
    ([9.0, 3.0, 7.0], "W", [1.05, 0.0, 2.6]),
    ([15.0, 0.0, 19.5], "S", [9.0, 0.0, 3.6]),
    ([2.5, 3.0, 2.0], "N", [17.0, 0.0, 3.0]),
    ([1.0, 3.37, 4.2], "S", [6.5, 0.0, -1.0]),
]

def goal(pos, active=True):
    return O("Goal", tag="Destination", layer="Trigger", pos=pos, active=active, comps=[C("BoxCollider", IsTrigger=True, Size=[0.9, 1.2, 0.9], Center=[0, 0.6, 0])],
             children=[O("LightColumn", pos=[0, 0.9, 0], scale=[0.5, 0.9, 0.5], comps=[C("MeshRenderer", Shape="Cylinder", Material={"Color": [1, 0.85, 0.3, 0.35], "Emissive": "#FFC933"}, CastShadows=False)])])

def checkpoint(name, pos, nxt, active):
    return O(name, layer="Trigger", pos=pos, active=active, comps=[C("BoxCollider", IsTrigger=True, Size=[0.5, 0.6, 0.4], Center=[0, 0.3, 0]), C("CheckPointsScript", nextCheckPoint=nxt)],
             children=[O("Ring", pos=[0, 0.02, 0], scale=[0.42, 0.01, 0.42], comps=[C("MeshRenderer", Shape="Cylinder", Material={"Color": "#7FFFD4", "Emissive": "#3FBF9F"}, CastShadows=False)])])

def record(i):
    start, facing, g = LEVELS[i]
    kids = [O("StartPoint", pos=start, rot=[0, FACING[facing], 0])]
    comps = {"_playerPos": "StartPoint", "_destinationPoint": "Goal"}
    if i == 0:
        kids += [
            checkpoint("RailGap", [1.0, 3.35, 3.45], "../ChestTop", True),
            checkpoint("ChestTop", [1.0, 3.35, 2.95], "../Goal", False),
            goal(g, active=False),
            O("EndCutScene", active=False, comps=[C("CutSceneTimeline", steps=[
                {"at": 0.2, "target": "/House/Lights/Light_U1", "action": "show"},
                {"at": 0.2, "target": "/Props/U1_LightSwitch/Lever", "action": "move", "position": [4.94, 4.12, 2.4], "rotation": [0, 0, 0], "duration": 0.1}])]),
        ]
        comps.update(_haveCutScene=True, cutSceneTime=3, _cutScene="EndCutScene")
    else:
        kids.append(goal(g))
    c = C("VELevelParameters", **comps)
    return O(f"Level{i + 1}", active=False, comps=[c], children=kids)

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
