"""The one scene: managers, archer, arrow, cameras, light and the portrait HUD."""
import math

from scenekit import *
from prefabs import m
import levels

ARROW_START = (0.45, 2.0, 0.9)
LAUNCH_TARGET = (0, 2, 12)

# HUD palette.
INK = "#1B1D2E"
PANEL = "#1B1D2EE0"
GOLD = "#FFC81E"
GREEN = "#3DDC84"
RED = "#FF4B4B"
BLUE = "#4DA3FF"
WHITE = "#FFFFFF"


def button(d, i, name, parent, pos, size, color, calls, shape="RoundedRectangle", amin=(0.5, 0.5), label=None,
           font=64, icon=None, icon_color=WHITE, corner=40):
    d.obj(i, name, parent=parent, comps=merge(rect(amin, amin, pos=pos, size=size),
                                             image(color, shape, True, CornerRadius=corner, ShadowOffset=[0, -10],
                                                   ShadowColor="#00000055"),
                                             {"Button": {"OnClick": calls}}))
    if icon:
        d.obj(f"{i}-icon", "Icon", parent=i, comps=merge(rect((0.18, 0.18), (0.82, 0.82), size=(0, 0)),
                                                          image(icon_color, icon, PreserveAspect=True)))
    if label:
        d.obj(f"{i}-label", "Label", parent=i, comps=merge(rect((0, 0), (1, 1), size=(0, 0)),
                                                            text(label, font, WHITE, 4, Bold=True)))
    return i


def build():
    d = Doc("scenes/Main.scene.json")

    # ------------------------------------------------------------------ environment
    d.obj("sun", "Directional Light", rot=(48, -35, 0),
          comps={"Light": {"Color": "#FFF4E0", "Intensity": 1.05, "ShadowStrength": 0.65}})
    d.obj("environment", "Environment", comps={"RenderSettings": {
        "AmbientSkyColor": "#B7D6FF", "AmbientGroundColor": "#8A7F6A", "AmbientIntensity": 1,
        "Fog": True, "FogColor": "#BFE3FF", "FogStart": 45, "FogEnd": 140}})

    # ------------------------------------------------------------------ cameras
    # The rig glides to the start pose and chases the arrow; the camera under it draws the view
    # and becomes the follow camera at the finish line (detached, CameraControllerV2 enabled).
    d.obj("camera-rig", "Main Camera", pos=(0, 7, -10), rot=(28, 0, 0), comps={"CameraController": {
        "_DefaultPos": [0, 7, -10], "_DefaultRot": [28, 0, 0], "_StartAnimEase": "InOutSine",
        "_StartRoundAnimTime": 1.2, "_StartCameraPos": [0, 3.6, -5.2], "_StartCameraRot": [14, 0, 0],
        "_FollowArrow": True, "_DelayAfterThrow": 0.1, "_FollowPosOffset": [0, 2.4, -5.6]}})
    d.obj("follow-camera", "Follow Camera", parent="camera-rig", tag="MainCamera", comps={
        "Camera": {"FieldOfView": 62, "NearClipPlane": 0.2, "FarClipPlane": 600, "ClearColor": "#BFE3FF", "NearFadeDistance": 3},
        "CameraControllerV2": {"enabled": False, "_PosSpeed": 10, "_RotSpeed": 0.08, "_PosOffset": [0, 6.5, -16],
                               "_RotOffset": [27, 0, 0]},
        "AudioSource": {"Clip": "generated/whoosh"}})

    # ------------------------------------------------------------------ managers
    d.obj("managers", "Managers")
    # The course's volume: an arrow that leaves it loses the run; the chase camera keeps inside its walls.
    d.obj("course-bounds", "CourseBounds", parent="managers", comps={"CourseBounds": {}})
    d.obj("game-manager", "GameManager", parent="managers", comps={"GameManager": {
        "_GameOverPanel": ref("gameover-panel"), "_LevelCompletePanel": ref("complete-panel"),
        "_LevelParent": ref("levels"),
        "_ArcherController": ref("archer", "ArcherController"), "_ArrowController": ref("arrow", "ArrowController"),
        "_CameraController": ref("camera-rig", "CameraController"),
        "_CameraControllerV2": ref("follow-camera", "CameraControllerV2"),
        "_FinalThrowScript": ref("final-throw", "FinalThrowScript"), "_TutorialPanel": ref("tutorial-panel"),
        "_WindParticles": ref("wind", "ParticleSystem"), "_FinishLineParticles": ref("finish-confetti"),
        "_LevelFinishedParticles": ref("level-confetti"), "_CoinPrefab": tpl("prefabs/Coin.prefab.json"),
        # The coin trail follows the final throw's path: the same gravity as the throw below.
        "gravity": 60}})
    d.obj("time", "TimeController", parent="managers", comps={"TimeController": {}})
    d.obj("touch", "TouchManager", parent="managers", comps={"TouchManager": {}})
    d.obj("stats", "StatsManager", parent="managers", comps={"StatsManager": {
        "_ScoreText": ref("score-text", "Text"), "_ScoreAddedPrefab": ref("score-popup"),
        "_BonusMultiplierObj": ref("bonus-banner"), "_BonusTxt": ref("bonus-banner-title")}})
    d.obj("sound", "SoundManager", parent="managers", comps={
        "SoundManager": {"_MusicMuteObj": ref("music-mute"), "_SFXMuteObj": ref("sfx-mute"),
                         "_VibratibeMuteObj": ref("vibration-mute"), "_AudioSource": ref("sound", "AudioSource"),
                         "_AudioEffectsSource": ref("sfx-source", "AudioSource"), "_Snap": "generated/snap",
                         "_LevelCompletion": "generated/level-complete", "_Applause": "generated/applause",
                         "_StarCollect": "generated/star", "_CoinCollect": "generated/coin"},
        "AudioSource": {"Clip": "generated/music", "Loop": True, "PlayOnAwake": True}})
    d.obj("sfx-source", "Effects", parent="sound", comps={"AudioSource": {}})
    d.obj("save", "GameSaveHelper", parent="managers", comps={"GameSaveHelper": {}})
    # The weight of hits and pickups: combo counter with hit-stop and camera kick, coin sparkles.
    d.obj("feel-combo-counter", "ComboCounter", parent="managers", comps={"ComboCounter": {
        "_Text": ref("feel-combo-text", "Text"), "_HitSound": "generated/hit", "_ComboSound": "generated/combo"}})
    d.obj("feel-coin-sparkles", "CoinSparkles", parent="managers", comps={"CoinSparkles": {
        "_Sparkle": ref("feel-coin-sparkle"), "_Lifetime": 0.8, "_Sound": "generated/coin"}})
    d.obj("anim-names", "AnimationManager", parent="managers", comps={"AnimationManager": {
        "_IdleParam": "Idle", "_IdleVariantParam": "IdleVariant", "_WalkParam": "Walk",
        "_ZombieWalkParam": "ZombieWalk", "_RunParam": "Run", "_DyingParam": "Dying", "_DanceParam": "Dance",
        "_HangingParam": "Hanging", "_PanicRun": "PanicRun", "_DefendParam": "Defend",
        "_LeftSideWalk": "LeftSideWalk", "_RightSideWalk": "RightSideWalk", "_ZombieWalkSpeedParam": "ZombieWalkSpeed",
        "_WalkSpeedParam": "WalkSpeed", "_RunSpeedParam": "RunSpeed", "_DanceIndexParam": "DanceIndex",
        "_ThrowParam": "Throw", "_FearParam": "Fear"}})
    d.obj("emoji", "EmojiManager", parent="managers", comps={"EmojiManager": {
        "_EmojiAngry": tpl("prefabs/EmojiAngry.prefab.json"), "_EmojiCrying": tpl("prefabs/EmojiCrying.prefab.json"),
        "_EmojiHappy": tpl("prefabs/EmojiHappy.prefab.json"), "_AngryPosOffset": [0, 2.6, 0],
        "_CryingPosOffset": [0, 2.6, 0], "_HappyPosOffset": [0, 2.6, 0]}})
    d.obj("particles", "ParticleManager", parent="managers", comps={"ParticleManager": {
        "_Particle": tpl("prefabs/Pow.prefab.json"), "_ZPosOffset": 0}})
    d.obj("physics", "PhysicsManager", parent="managers", comps={"PhysicsManager": {"_EnemyThrowForce": 13}})
    d.obj("raycast", "RaycastHelper", parent="managers", comps={"RaycastHelper": {"_PlatformLayer": {"Value": 1 << LAYER_GROUND}}})
    d.obj("data", "DataHolder", parent="managers", comps={"DataHolder": {}})
    d.obj("gui", "GUIManager", parent="managers", comps={"GUIManager": {
        "_PauseMenu": ref("settings-panel"), "_ResetConfirmation": ref("pause-reset-confirm"), "_PrivacyButton": ref("privacy")}})
    d.obj("final-throw", "FinalThrow", parent="managers", comps={"FinalThrowScript": {
        "enabled": False, "_StrenghtMeter": ref("meter", "Image"), "_StrengthGauge": ref("meter-gauge", "RectTransform"),
        "_MeterTut": ref("meter-hint"), "_AngleRange": {"min": 20, "max": 45}, "_AnglePerSavedStick": 5,
        "_MoveTime": 0.8, "_MinMaxXPos": {"min": -380, "max": 380},
        # A strong pull keeps the arc's shape (set by the angle) and plays it in a few seconds.
        "gravity": 60}})

    # ------------------------------------------------------------------ archer
    d.obj("archer", "Archer", pos=(0, 0, 0), comps={
        "ArcherController": {"_FollowCamera": ref("follow-camera", "Camera"), "_ThrowObj": ref("throw-obj"),
                             "_PathProjection": ref("path-projection"), "_ArrowController": ref("arrow", "ArrowController"),
                             "_DirectionalDots": ref("dots"), "_TutorialPanel": ref("steer-panel"),
                             "_FinalCameraFollowPos": [0, 0, 0], "_ThrowWait": 0.35, "_SlowTime": 0.2,
                             "_XConstraint": {"min": -3, "max": 3}, "_Target": ref("launch-target")},
        "Animator": {"Controller": "animation/archer.controller.json"},
        "BlobShadow": {"Radius": 0.55, "Opacity": 0.35}})
    rig(d, "archer-", "archer", 5.4, m("Archer"))
    d.obj("archer-stand", "Stand", parent="archer", pos=(0, -0.25, 0), scale=(2.2, 0.5, 2.2), comps=mesh("cylinder", m("WallTrim")))
    d.obj("launch-target", "LaunchTarget", pos=LAUNCH_TARGET)
    d.obj("dots", "DirectionalDots", pos=(0, 0, 0))
    for k in range(6):
        z = 2.5 + k * 1.8
        d.obj(f"dot{k}", "Dot", parent="dots", pos=(0.3 * (1 - k / 6), 2.0, z), scale=(0.18, 0.18, 0.18),
              comps=mesh("sphere", m("FinishLine")))

    # ------------------------------------------------------------------ arrow
    d.obj("arrow", "Arrow", pos=ARROW_START, tag="Projectile", layer=LAYER_ARROW, comps={
        "ArrowController": {"_Speed": 12, "_TurnSpeed": 8, "_TurnSens": 0.8, "_UpSens": 0.6, "_MaxHeight": 10,
                            "_ArcherController": ref("archer", "ArcherController"), "_Trail": ref("trail"),
                            "_PowPrefab": tpl("prefabs/Pow.prefab.json"), "_PowPosOffset": [0, 0, 0.6],
                            "_GameOverParticles": ref("gameover-burst"), "_FeverModeProgressPanel": ref("fever-panel"),
                            "_FeverModeFillImg": ref("fever-fill", "Image")},
        "BoxCollider": {"Size": [0.7, 0.7, 1.6], "IsTrigger": True},
        "Rigidbody": {"IsKinematic": True, "UseGravity": False},
        # A soft spot on the ground under the flying arrow tells the player how high it flies.
        "BlobShadow": {"Radius": 0.4, "Opacity": 0.3, "ProjectToGround": True}})
    d.obj("throw-obj", "ThrowObj", parent="arrow", active=False)
    d.obj("arrow-model", "ArrowModel", parent="throw-obj", active=False)
    # The arrow reads as an arrow from the chase camera (behind and above): a thick shaft, a cone
    # broadhead (a cone flattened to a blade, a triangle seen from above) pointing along +z, four vanes in an X that show as a cross from behind and as wings from
    # above, and a dark nock at the tail.
    d.obj("shaft", "Shaft", parent="arrow-model", rot=(90, 0, 0), scale=(0.12, 0.8, 0.12), comps=mesh("cylinder", m("ArrowShaft")))
    d.obj("head", "Head", parent="arrow-model", pos=(0, 0, 1.05), rot=(90, 0, 0), scale=(0.46, 0.56, 0.14), comps=mesh("cone", m("ArrowHead")))
    d.obj("head-collar", "Collar", parent="arrow-model", pos=(0, 0, 0.78), rot=(90, 0, 0), scale=(0.18, 0.03, 0.18), comps=mesh("cylinder", m("ArrowHead")))
    for k, a in enumerate((45, 135, 225, 315)):
        rad = math.radians(a)
        d.obj(f"vane{k}", "Vane", parent="arrow-model", pos=(-math.sin(rad) * 0.17, math.cos(rad) * 0.17, -0.58), rot=(0, 0, a),
              scale=(0.035, 0.26, 0.46), comps=mesh("cube", m("ArrowFletch")))
    d.obj("nock", "Nock", parent="arrow-model", pos=(0, 0, -0.83), scale=(0.15, 0.15, 0.08), comps=mesh("cube", m("Archer")))
    d.obj("trail", "Trail", parent="arrow", pos=(0, 0, -0.7), comps={"TrailRenderer": {
        "Time": 0.4, "MinVertexDistance": 0.15, "StartWidth": 0.16, "EndWidth": 0, "StartColor": "#FFF3B0E6",
        "EndColor": "#FF4F7B00"}})
    d.obj("wind", "WindParticles", parent="arrow", pos=(0, 0, 5), comps={"ParticleSystem": {
        # Specks hanging in the air that the arrow flies through: they stream past at full speed
        # and creep by in slow motion; big enough to read against the light ground.
        "EmissionRate": 40, "StartLifetime": {"Min": 0.4, "Max": 0.8}, "StartSpeed": 0, "StartSize": {"Min": 0.07, "Max": 0.15},
        "Shape": "Box", "ShapeBoxSize": [6, 4, 3], "SimulationSpace": "World", "RenderMode": "Cube",
        "StartColor": "#FFFFFFE0", "ColorOverLifetime": True, "EndSizeScale": 0.3, "MaxParticles": 200}})
    d.obj("path-projection", "PathProjection", parent="arrow", active=False, comps={"Projection": {
        "_Layer": {"Value": 1 << LAYER_ENEMY}, "_Point": ref("aim-point"), "_ProjectionLine": ref("aim-line"),
        "distForUnitScale": 6, "_RaycastDist": 18}})
    d.obj("aim-line", "AimLine", parent="path-projection", active=False, comps={
        "LineRenderer": {"StartWidth": 0.05, "EndWidth": 0.02, "StartColor": "#FFFFFF99", "EndColor": "#FF4B4B99"},
        "LineRendererScript": {"_LinePoints": [ref("arrow"), ref("aim-point")]}})
    # The projection scales the point with distance (at least 2): the marker under it stays small.
    d.obj("aim-point", "AimPoint", pos=(0, -100, 0), scale=(2, 2, 2))
    d.obj("aim-marker", "Marker", parent="aim-point", rot=(-90, 0, 0), scale=(0.12, 0.12, 0.12), comps=mesh("disc", m("FinishLine")))

    # One-shot effects placed by the game controller and the arrow.
    d.obj("gameover-burst", "GameOverParticles", active=False, comps={"ParticleSystem": {
        "Looping": False, "Duration": 1, "EmissionRate": 0, "StartLifetime": {"Min": 0.5, "Max": 1.1},
        "StartSpeed": {"Min": 3, "Max": 8}, "StartSize": {"Min": 0.15, "Max": 0.35}, "Shape": "Sphere",
        "GravityModifier": 0.6, "SimulationSpace": "World", "RenderMode": "Cube", "Bursts": [{"Count": 60}],
        "StartColors": ["#2B2B36", "#FF5A2A", "#FFD93D"], "ColorOverLifetime": True, "UseUnscaledTime": True}})
    # Copied at each coin the arrow collects: a quick spray of gold and white glints.
    d.obj("feel-coin-sparkle", "CoinSparkle", active=False, comps={"ParticleSystem": {
        "Looping": False, "Duration": 0.3, "EmissionRate": 0, "StartLifetime": {"Min": 0.3, "Max": 0.7},
        "StartSpeed": {"Min": 2.5, "Max": 6}, "StartSize": {"Min": 0.1, "Max": 0.22}, "Shape": "Sphere",
        "ShapeRadius": 0.4, "GravityModifier": 0.4, "Drag": 1.5, "SimulationSpace": "World", "RenderMode": "Cube",
        "Bursts": [{"Count": 22}], "StartColors": ["#FFD93D", "#FFF6C2", "#FFFFFF", "#FFB000"],
        "ColorOverLifetime": True, "EndSizeScale": 0.3}})
    for i, name in (("finish-confetti", "FinishLineParticles"), ("level-confetti", "LevelFinishedParticles")):
        d.obj(i, name, active=False, rot=(-90, 0, 0), comps={"ParticleSystem": {
            "Looping": False, "Duration": 1.5, "EmissionRate": 0, "StartLifetime": {"Min": 1.4, "Max": 2.4},
            "StartSpeed": {"Min": 7, "Max": 13}, "StartSize": {"Min": 0.15, "Max": 0.3}, "ShapeAngle": 35,
            "ShapeRadius": 3, "GravityModifier": 0.7, "Drag": 0.4, "SimulationSpace": "World", "RenderMode": "Cube",
            "Bursts": [{"Count": 120}, {"Time": 0.35, "Count": 80}],
            "StartColors": ["#FF5E5B", "#FFD93D", "#6BCB77", "#4D96FF", "#F15BB5", "#FFFFFF"],
            "AngularVelocity": {"Min": -360, "Max": 360}}})

    # ------------------------------------------------------------------ levels
    # Each level is built only when it is played: the list names the stand-ins of the includes.
    d.obj("levels", "Levels", comps={"LevelManager": {"_Levels": [ref(f"level-{n}") for n in LEVEL_NUMBERS]}})
    for n in LEVEL_NUMBERS:
        d.include(f"level-{n}", f"levels/Level_{n}.level.json", "levels", deferred=True)

    build_hud(d)
    # The level's one-line hint shows once the arrow is steered past the launch (the trigger
    # spans the course at the same z in every level).
    d.obj("endless-hint-trigger", "HintTrigger", pos=(0, 3, 16), layer=LAYER_PROPS,
          comps={"BoxCollider": {"Size": [11, 8, 1], "IsTrigger": True},
                 "SectionTrigger": {"_OnEnter": [call("endless-hint", "SetUI", "ProductLevelPerLevel")]}})
    # ...and goes again a little later: the list's last entry is the empty text.
    d.obj("endless-hint-clear", "HintClearTrigger", pos=(0, 3, 64), layer=LAYER_PROPS,
          comps={"BoxCollider": {"Size": [11, 8, 1], "IsTrigger": True},
                 "SectionTrigger": {"_OnEnter": [call("endless-hint", "ChangeText", "ProductLevelPerLevel", arg=levels.level_count())]}})
    return d.write()


LEVEL_NUMBERS = list(range(1, levels.level_count() + 1))


def build_hud(d):
    d.obj("hud", "Canvas", layer=LAYER_UI, comps=merge({"Canvas": {"RenderMode": "ScreenSpaceOverlay"}}, rect(size=(0, 0)),
                                                     {"UIManager": {
                                                         "_LevelCompletePanel": ref("complete-panel"),
                                                         "_ProgressFillImg": ref("progress-fill", "Image"),
                                                         "_Projectile": ref("arrow"), "_Multiplier": 2.5,
                                                         "_HeightTextParent": ref("height-label", "RectTransform"),
                                                         "_HeightMeter": ref("height-text", "Text"),
                                                         "_HeightMeterPointer": ref("height-pointer", "Image"),
                                                         "_WarningMinMaxYPos": {"min": -300, "max": -220},
                                                         "_WarningMinMaxHeight": {"min": 0, "max": 2.5},
                                                         "_MinMaxYPos": {"min": -300, "max": 500},
                                                         "_MinMaxHeight": {"min": 0, "max": 25}, "_WarningHeight": 1,
                                                         "_IsProgressVertical": False, "_ProgressBarLenght": 600,
                                                         "_CheckpointPrefab": ref("checkpoint", "RectTransform"),
                                                         "_ScoreText": ref("complete-score", "Text"),
                                                         "_CurrentLevelTxt": ref("level-current-text", "Text"),
                                                         "_NextLevelTxt": ref("level-next-text", "Text")}}))
    # The root rect stretches over the screen.
    d.objects[-1]["components"]["RectTransform"] = {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}
    top = (0.5, 1)

    # Progress bar with the two level texts.
    d.obj("progress", "Progress", parent="hud", comps=merge(rect(top, top, (0.5, 0.5), (0, -150), (600, 44)),
                                                          image("#1B1D2E66", "RoundedRectangle", CornerRadius=22)))
    d.obj("progress-fill", "Fill", parent="progress", comps=merge(rect((0, 0), (1, 1), size=(-12, -12)),
                                                               image(GOLD, "RoundedRectangle", CornerRadius=16, FillMethod="Horizontal", _fillAmount=0)))
    d.obj("checkpoint", "Checkpoint", parent="progress", active=False, comps=merge(rect((0, 0.5), (0, 0.5), size=(10, 44)), image(WHITE)))
    for i, side, x, col in (("level-current", "LevelCurrent", -345, GOLD), ("level-next", "LevelNext", 345, "#1B1D2EAA")):
        d.obj(i, side, parent="hud", comps=merge(rect(top, top, pos=(x, -150), size=(96, 96)),
                                                 image(col, "Circle", OutlineWidth=6, OutlineColor=WHITE)))
        d.obj(f"{i}-text", "Text", parent=i, comps=merge(rect((0, 0), (1, 1), size=(0, 0)), text("0", 52, WHITE, 3, Bold=True)))

    # The level's hint, one line under the score row (empty until the hint trigger fills it).
    d.obj("endless-hint", "LevelHint", parent="hud", comps=merge(rect(top, top, pos=(0, -350), size=(1000, 80)),
                                                                  text("", 46, WHITE, 4, Bold=True, BestFit=True, MaxSize=46, MinSize=26),
                                                                  {"ProductLevelPerLevel": {"_ProductText": ref("endless-hint", "Text"),
                                                                                            "_LevelProductNames": levels.hints() + [""]}}))
    # Live score with a coin, top right; pause button top left.
    d.obj("score", "Score", parent="hud", comps=merge(rect((1, 1), (1, 1), (1, 1), (-40, -240), (300, 96)),
                                                    image("#1B1D2E55", "RoundedRectangle", CornerRadius=48)))
    d.obj("score-coin", "Coin", parent="score", comps=merge(rect((0, 0.5), (0, 0.5), pos=(50, 0), size=(76, 76)), image(GOLD, "Coin")))
    d.obj("score-text", "ScoreText", parent="score", comps=merge(rect((0, 0), (1, 1), pos=(40, 0), size=(-100, 0)),
                                                               text("0", 64, WHITE, 4, Bold=True, BestFit=True, MaxSize=72, MinSize=30)))
    button(d, "pause", "PauseButton", "hud", (90, -240), (110, 110), "#1B1D2E88",
           [call("gui", "PauseGame", "GUIManager"), call("sound", "VibrateOnUIClick", "SoundManager")],
           amin=(0, 1), icon="Pause", corner=30)

    # Height meter on the left edge: a rail, the moving label with its pointer.
    d.obj("height-meter", "HeightMeter", parent="hud", comps=merge(rect((0, 0.5), (0, 0.5), pos=(60, 100), size=(14, 820)),
                                                                 image("#FFFFFF88", "RoundedRectangle", CornerRadius=7)))
    d.obj("height-warning", "WarningBand", parent="height-meter", comps=merge(rect((0.5, 0.5), (0.5, 0.5), (0.5, 0), (0, -410), (14, 110)),
                                                                            image("#FF4B4BAA", "RoundedRectangle", CornerRadius=7)))
    d.obj("height-label", "HeightLabel", parent="hud", comps=rect((0, 0.5), (0, 0.5), (0, 0.5), (80, 0), (220, 70)))
    d.obj("height-pointer", "Pointer", parent="height-label", comps=merge(rect((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (34, 40)),
                                                                        image(BLUE, "TriangleLeft")))
    d.obj("height-text", "HeightText", parent="height-label", comps=merge(rect((0, 0), (1, 1), (0.5, 0.5), (20, 0), (-40, 0)),
                                                                        text("0.0m", 46, BLUE, 4, "MiddleLeft", outline_color="#FFFFFFEE", Bold=True)))

    # Fever gauge (right edge); shown by the arrow while fever mode builds up and runs.
    d.obj("fever-panel", "FeverPanel", parent="hud", active=False,
          comps=merge(rect((1, 0.5), (1, 0.5), (1, 0.5), (-40, 120), (60, 600)), image("#1B1D2E66", "RoundedRectangle", CornerRadius=30)))
    d.obj("fever-fill", "Fill", parent="fever-panel", comps=merge(rect((0, 0), (1, 1), size=(-16, -16)),
                                                               image("#FF3D7F", "RoundedRectangle", CornerRadius=22, FillMethod="Vertical",
                                                                     FillOrigin="Bottom", _fillAmount=0)))
    d.obj("fever-label", "Label", parent="fever-panel", comps=merge(rect((0.5, 0), (0.5, 0), (0.5, 1), (0, -10), (200, 60)),
                                                                 text("FEVER", 40, "#FF3D7F", 3, Bold=True)))

    # Hint panels: the archer's "drag to steer" with a hand, and the first-play tutorial.
    d.obj("steer-panel", "SteerHint", parent="hud", active=False, comps=rect((0, 0), (1, 1), size=(0, 0)))
    d.obj("steer-text", "Text", parent="steer-panel", comps=merge(rect((0.5, 0), (0.5, 0), pos=(0, 560), size=(1000, 140)),
                                                               text("DRAG TO STEER", 84, WHITE, 6, Bold=True)))
    d.obj("steer-track", "Track", parent="steer-panel", comps=merge(rect((0.5, 0), (0.5, 0), pos=(0, 380), size=(560, 18)),
                                                                 image("#FFFFFF66", "RoundedRectangle", CornerRadius=9)))
    d.obj("steer-arrow-l", "ArrowL", parent="steer-panel", comps=merge(rect((0.5, 0), (0.5, 0), pos=(-320, 380), size=(60, 60)), image(WHITE, "TriangleLeft")))
    d.obj("steer-arrow-r", "ArrowR", parent="steer-panel", comps=merge(rect((0.5, 0), (0.5, 0), pos=(320, 380), size=(60, 60)), image(WHITE, "TriangleRight")))
    d.obj("steer-hand", "Hand", parent="steer-panel", comps=merge(rect((0.5, 0), (0.5, 0), pos=(0, 260), size=(190, 190)),
                                                               image(WHITE, "Hand", ShadowOffset=[6, -8], ShadowColor="#00000055")))
    d.obj("tutorial-panel", "TutorialPanel", parent="hud", active=False, comps=rect((0, 0), (1, 1), size=(0, 0)))
    d.obj("tutorial-back", "Back", parent="tutorial-panel", comps=merge(rect((0.5, 0.5), (0.5, 0.5), pos=(0, 330), size=(900, 300)),
                                                                     image(PANEL, "RoundedRectangle", CornerRadius=50)))
    d.obj("tutorial-text", "Text", parent="tutorial-back", comps=merge(rect((0, 0), (1, 1), size=(-80, -40)),
                                                                    text("Hold to slow time.\nDrag to steer the arrow!", 58, WHITE, LineSpacing=1.15)))

    # Strength meter of the final throw, with its gauge and hint, in the bottom quarter of the
    # screen: the follow camera puts the tower (up to four stickmen) above it and the runway
    # beyond, so neither the meter nor "TAP TO THROW!" covers them.
    d.obj("meter", "StrengthMeter", parent="hud", active=False,
          comps=merge(rect((0.5, 0), (0.5, 0), pos=(0, 280), size=(840, 90)), image("#1B1D2ECC", "RoundedRectangle", CornerRadius=45)))
    for k, (x, w, col) in enumerate([(-330, 160, RED), (-175, 150, "#FF9F43"), (0, 200, GREEN), (175, 150, "#FF9F43"), (330, 160, RED)]):
        d.obj(f"meter-band{k}", "Band", parent="meter", comps=merge(rect(pos=(x, 0), size=(w, 56)), image(col, "RoundedRectangle", CornerRadius=14)))
    d.obj("meter-gauge", "Gauge", parent="hud", active=False, comps=merge(rect((0.5, 0), (0.5, 0), pos=(-380, 280), size=(36, 150)),
                                                                       image(WHITE, "RoundedRectangle", CornerRadius=18,
                                                                             OutlineWidth=5, OutlineColor=INK)))
    d.obj("meter-hint", "MeterHint", parent="hud", active=False, comps=rect((0, 0), (1, 1), size=(0, 0)))
    d.obj("meter-hint-text", "Text", parent="meter-hint", comps=merge(rect((0.5, 0), (0.5, 0), pos=(0, 420), size=(1000, 120)),
                                                                   text("TAP TO THROW!", 80, WHITE, 6, Bold=True)))
    d.obj("meter-hint-hand", "Hand", parent="meter-hint", comps=merge(rect((0.5, 0), (0.5, 0), pos=(0, 105), size=(160, 160)), image(WHITE, "Hand")))

    # Bonus banner and the +1 popup template.
    d.obj("bonus-banner", "BonusMultiplier", parent="hud", active=False,
          comps=merge(rect(top, top, pos=(0, -520), size=(520, 200)), image("#FF3D7FEE", "RoundedRectangle", CornerRadius=60,
                                                                           OutlineWidth=8, OutlineColor=WHITE)))
    d.obj("bonus-banner-title", "Title", parent="bonus-banner", comps=merge(rect((0.5, 1), (0.5, 1), pos=(0, 30), size=(400, 70)),
                                                                         text("BONUS", 54, GOLD, 4, Bold=True)))
    d.obj("bonus-banner-score", "Score", parent="bonus-banner", comps=merge(rect((0, 0), (1, 1), pos=(0, -10), size=(0, -40)),
                                                                         text("X1", 110, WHITE, 6, Bold=True)))
    d.obj("popups", "Popups", parent="hud", comps=rect((1, 1), (1, 1), (1, 1), (-40, -340), (300, 100)))
    # Each copy pops in under the score, rises past it and fades (StatsManager removes it later).
    d.obj("score-popup", "ScorePopup", parent="popups", active=False, comps=merge(rect((0, 0), (1, 1), size=(0, 0)),
                                                                               image("#3DDC84EE", "RoundedRectangle", CornerRadius=50),
                                                                               {"FeedbackPop": {"_Lifetime": 0.9, "_PopTime": 0.2, "_StartScale": 0.4,
                                                                                                "_Rise": [0, 50, 0], "_FadeTime": 0.4}}))
    d.obj("score-popup-text", "Score", parent="score-popup", comps=merge(rect((0, 0), (1, 1), size=(0, 0)), text("+1", 70, WHITE, 4, Bold=True)))
    # The combo counter under the progress bar; it pops again at each combo hit.
    d.obj("feel-combo-text", "Combo", parent="hud", active=False, comps=merge(rect((0.5, 1), (0.5, 1), pos=(0, -470), size=(900, 150)),
                                                                             text("x2 COMBO!", 96, GOLD, 8, Bold=True),
                                                                             {"FeedbackPop": {"_Lifetime": 1.1, "_PopTime": 0.22, "_StartScale": 0.35,
                                                                                              "_Rise": [0, 40, 0], "_FadeTime": 0.35}}))

    # Game over: the retry control reloads the same level.
    d.obj("gameover-panel", "GameOverPanel", parent="hud", active=False, comps=merge(rect((0, 0), (1, 1), size=(0, 0)),
                                                                                  image("#5A0E1ACC", raycast=True)))
    d.obj("gameover-card", "Card", parent="gameover-panel", comps=merge(rect(pos=(0, 120), size=(860, 700)),
                                                                     image(PANEL, "RoundedRectangle", CornerRadius=70)))
    d.obj("gameover-title", "Title", parent="gameover-card", comps=merge(rect((0.5, 1), (0.5, 1), pos=(0, -120), size=(800, 150)),
                                                                      text("OUCH!", 130, RED, 6, Bold=True)))
    d.obj("gameover-sub", "Subtitle", parent="gameover-card", comps=merge(rect(pos=(0, 20), size=(800, 120)),
                                                                       text("You flew into a projectile", 56, WHITE)))
    button(d, "retry", "RetryButton", "gameover-card", (0, -200), (520, 170), GREEN,
           [call("game-manager", "RetryLevel", "GameManager")], label="RETRY", font=80)
    d.obj("retry-icon", "RetryIcon", parent="retry", comps=merge(rect((0, 0.5), (0, 0.5), pos=(80, 0), size=(90, 90)), image(WHITE, "Retry")))

    # Level complete: the score and the next-level control.
    d.obj("complete-panel", "LevelCompletePanel", parent="hud", active=False, comps=merge(rect((0, 0), (1, 1), size=(0, 0)),
                                                                                       image("#0E2A5ACC", raycast=True)))
    d.obj("complete-card", "Card", parent="complete-panel", comps=merge(rect(pos=(0, 120), size=(860, 820)),
                                                                     image(PANEL, "RoundedRectangle", CornerRadius=70),
                                                                     {"LevelStars": {"_Stars": [ref(f"complete-star{k}", "Image") for k in range(3)]}}))
    d.obj("complete-title", "Title", parent="complete-card", comps=merge(rect((0.5, 1), (0.5, 1), pos=(0, -130), size=(800, 160)),
                                                                      text("LEVEL\nCOMPLETE!", 100, GOLD, 6, Bold=True, LineSpacing=0.95)))
    for k, x in enumerate((-150, 0, 150)):
        d.obj(f"complete-star{k}", "Star", parent="complete-card", comps=merge(rect(pos=(x, 70 + (20 if k == 1 else 0)), size=(130 if k == 1 else 110,) * 2),
                                                                               image(GOLD, "Star", OutlineWidth=6, OutlineColor=WHITE)))
    d.obj("complete-score", "Score", parent="complete-card", comps=merge(rect(pos=(0, -70), size=(800, 110)),
                                                                      text("Score : 0", 76, WHITE, 4, Bold=True)))
    button(d, "next", "NextButton", "complete-card", (0, -260), (560, 170), GREEN,
           [call("levels", "GoToNextLevel", "LevelManager")], label="NEXT", font=84)
    # Endless play, offered below the card once every authored level has been completed.
    d.objects[[o["id"] for o in d.objects].index("complete-card")]["components"]["EndlessButton"] = {"_Button": ref("endless-button")}
    button(d, "endless-button", "EndlessButton", "complete-card", (0, -520), (480, 130), BLUE,
           [call("complete-card", "StartEndless", "EndlessButton")], label="ENDLESS", font=64)
    d.objects[[o["id"] for o in d.objects].index("endless-button")]["active"] = False
    d.obj("next-icon", "NextIcon", parent="next", comps=merge(rect((1, 0.5), (1, 0.5), pos=(-80, 0), size=(80, 80)), image(WHITE, "ArrowRight")))

    # The pause menu (the pause button, Space, P or Escape open it; the menu shows and hides it):
    # three toggles with mute icons, resume, restart, reset (after a question), privacy (only with a link).
    d.obj("settings-panel", "SettingsPanel", parent="hud", active=False, comps=merge(rect((0, 0), (1, 1), size=(0, 0)),
                                                                                  image("#1B1D2E99", raycast=True)))
    d.obj("settings-card", "Card", parent="settings-panel", comps=merge(rect(pos=(0, 60), size=(860, 1160)),
                                                                     image("#F7F8FF", "RoundedRectangle", CornerRadius=70)))
    d.obj("settings-title", "Title", parent="settings-card", comps=merge(rect((0.5, 1), (0.5, 1), pos=(0, -100), size=(800, 120)),
                                                                      text("PAUSED", 96, INK, Bold=True)))
    for k, (i, icon, method, mute) in enumerate((("music", "Music", "SwitchMusicVolume", "music-mute"),
                                                 ("sfx", "Speaker", "SwitchSFXVolume", "sfx-mute"),
                                                 ("vibration", "Vibration", "SwitchVibration", "vibration-mute"))):
        button(d, f"{i}-toggle", f"{icon}Toggle", "settings-card", (-250 + 250 * k, 220), (190, 190), BLUE,
               [call("sound", method, "SoundManager"), call("sound", "VibrateOnUIClick", "SoundManager")],
               icon=icon, corner=95, shape="Circle")
        d.obj(mute, "MuteIcon", parent=f"{i}-toggle", active=False,
              comps=merge(rect((0.1, 0.1), (0.9, 0.9), size=(0, 0)), image(RED, "Slash")))
    vibrate = call("sound", "VibrateOnUIClick", "SoundManager")
    button(d, "resume", "ResumeButton", "settings-card", (0, -10), (620, 140), GREEN,
           [call("gui", "ResumeGame", "GUIManager"), vibrate], label="RESUME", font=72)
    button(d, "pause-restart", "RestartButton", "settings-card", (0, -170), (620, 120), BLUE,
           [call("gui", "RestartLevel", "GUIManager"), vibrate], label="RESTART", font=60)
    button(d, "reset", "ResetButton", "settings-card", (0, -320), (620, 110), "#FF9F43",
           [call("gui", "AskResetProgress", "GUIManager"), vibrate], label="RESET PROGRESS", font=56)
    button(d, "privacy", "PrivacyButton", "settings-card", (0, -455), (620, 100), "#8A93B8",
           [call("gui", "OpenPrivacyPolicy", "GUIManager")], label="Privacy policy", font=48)
    d.obj("pause-reset-confirm", "ResetConfirmation", parent="settings-panel", active=False,
          comps=merge(rect((0, 0), (1, 1), size=(0, 0)), image("#1B1D2EAA", raycast=True)))
    d.obj("pause-reset-card", "Card", parent="pause-reset-confirm", comps=merge(rect(size=(800, 560)),
                                                                              image("#F7F8FF", "RoundedRectangle", CornerRadius=60)))
    d.obj("pause-reset-question", "Question", parent="pause-reset-card",
          comps=merge(rect((0.5, 1), (0.5, 1), pos=(0, -150), size=(760, 200)),
                      text("Reset all progress?\nLevels and settings start over.", 46, INK, Bold=True)))
    button(d, "pause-reset-yes", "YesButton", "pause-reset-card", (-175, -150), (310, 130), "#FF6B5B",
           [call("gui", "ResetEverything", "GUIManager"), vibrate], label="RESET", font=56)
    button(d, "pause-reset-no", "NoButton", "pause-reset-card", (175, -150), (310, 130), GREEN,
           [call("gui", "CancelReset", "GUIManager"), vibrate], label="CANCEL", font=56)
