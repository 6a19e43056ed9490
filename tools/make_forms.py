#!/usr/bin/env python3
"""Writes the home form, the upgrade form, the pause form, the level-complete form, the statistics page, the achievement
toast and the HUD coin templates (layout for 1080x1920 portrait).

Run from the repository root: python3 tools/make_forms.py
"""
import json
import os
import re

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Assets", "GameMain")
SPRITES = "Assets/GameMain/UI/UISprites/"


def sprite_path(name):
    return SPRITES + name + ".png"


def rect(amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    amax = amax if amax is not None else amin
    return {"type": "KTGF.Engine.RectTransform", "fields": {
        "AnchorMin": list(amin), "AnchorMax": list(amax), "Pivot": list(pivot),
        "AnchoredPosition": list(pos), "SizeDelta": list(size)}}


def stretch(left=0, right=0, top=0, bottom=0):
    """Fills the parent with margins."""
    return rect((0, 0), (1, 1), (0.5, 0.5), ((left - right) / 2, (bottom - top) / 2), (-(left + right), -(top + bottom)))


def image(color, sprite=None, raycast=False, **extra):
    fields = {"Color": list(color), "RaycastTarget": raycast}
    if sprite:
        fields["Sprite"] = {"asset": sprite_path(sprite)}
    fields.update(extra)
    return {"type": "KTGF.Engine.Image", "fields": fields}


def text(content, size, color=(1, 1, 1, 1), align="MiddleCenter", **extra):
    fields = {"Content": content, "FontSize": size, "Alignment": align, "Color": list(color)}
    fields.update(extra)
    return {"type": "KTGF.Engine.Text", "fields": fields}


def comp(type_name, **fields):
    c = {"type": type_name}
    if fields:
        c["fields"] = fields
    return c


def obj(name, components, children=None, active=True):
    o = {"name": name}
    if not active:
        o["active"] = False
    o["components"] = components
    if children:
        o["children"] = children
    return o


def write(rel, root):
    path = os.path.join(ROOT, rel)
    with open(path, "w", encoding="utf-8") as f:
        out = json.dumps({"object": root}, ensure_ascii=False, indent=1)
        # Short number arrays on one line keep the files readable.
        out = re.sub(r"\[\s*(-?[\d.e+-]+(?:,\s*-?[\d.e+-]+)*)\s*\]",
                     lambda m: "[" + ", ".join(x.strip() for x in m.group(1).split(",")) + "]", out)
        f.write(out + "\n")


WHITE = (1, 1, 1, 1)
GOLD = (1.0, 0.78, 0.22, 1)
INK = (0.10, 0.12, 0.20, 1)
BROWN = (0.36, 0.23, 0.12, 1)
CREAM = (0.98, 0.93, 0.80, 1)
SHADE = (0.0, 0.05, 0.12, 0.55)


def form(name, children):
    """A form's root: the whole screen, its canvas and group, and the form's own component named like it."""
    return obj(name, [
        rect((0, 0), (1, 1), size=(0, 0)),
        comp("KTGF.Engine.Canvas"),
        comp("KTGF.Engine.CanvasGroup"),
        comp("KTGF." + name),
    ], children)


def shade(alpha):
    """Dims what lies under a panel and catches every touch there."""
    return obj("shade", [stretch(), image((0.0, 0.04, 0.10, alpha), "white", raycast=True)])


def coin_icon(name, size, pos=(0, 0), amin=(0.5, 0.5)):
    return obj(name, [rect(amin, amin, (0.5, 0.5), pos, (size, size)), image(WHITE, "coin")])


def home_form():
    guide = obj("PingpongConrtolGuide", [
        rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 230), (700, 470)),
        comp("KTGF.JoystickControlGuideView",
             _finger={"ref": "HomeForm/PingpongConrtolGuide/slideArea/finger", "component": "RectTransform"},
             _slidRect={"ref": "HomeForm/PingpongConrtolGuide/slideArea", "component": "RectTransform"}),
    ], [
        obj("slideArea", [rect((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (600, 340)), image((1, 1, 1, 0.3), "ring")], [
            obj("finger", [rect(size=(130, 130)), image((1, 1, 1, 0.95), "joystick_knob")]),
        ]),
        # The first-run guide writes the steering text (the drag, the keys in force, the pad) into it.
        obj("hint", [rect((0.5, 0), (0.5, 0), (0.5, 0), (0, -40), (1000, 150)), image(SHADE, "rounded"), text("home_joyGuide", 44)]),
    ])

    money = obj("moneyBoard", [
        rect((0, 1), (0, 1), (0, 1), (36, -50), (420, 126)),
        image(WHITE, "money_board"),
        comp("KTGF.MoneyBoardInstance"),
    ], [
        coin_icon("icon", 100, pos=(64, 0), amin=(0, 0.5)),
        obj("num", [stretch(left=128, right=24), text("0", 64, align="MiddleLeft")]),
    ])

    bar_area = dict(left=124, right=30, top=36, bottom=36)
    capacity = obj("capacityBar", [
        rect((1, 1), (1, 1), (1, 1), (-36, -50), (480, 126)),
        image(WHITE, "money_board"),
        comp("KTGF.CapacityBarView"),
    ], [
        obj("track", [stretch(**bar_area), image(WHITE, "bar_bg")]),
        obj("bar", [stretch(**bar_area),
                    image((0.3, 0.85, 0.4, 1), "bar_fill", Type="Filled", FillMethod="Horizontal", FillAmount=0)]),
        obj("icon", [rect((0, 0.5), (0, 0.5), (0.5, 0.5), (66, 0), (100, 100)), image(WHITE, "icon_fish")]),
        obj("capacityValue", [stretch(**bar_area), text("0/0", 44)]),
    ])

    tip = obj("fullTip", [
        rect((0.5, 1), (0.5, 1), (0.5, 1), (0, -215), (960, 124)),
        image(WHITE, "tip_bg"),
        text("home_fullTip", 44, WHITE),
    ], active=False)

    joystick = obj("joystick", [stretch(), comp("KTGF.Joystick")], [
        obj("background", [rect(size=(300, 300)), image((1, 1, 1, 0.85), "joystick_base")]),
        obj("stick", [rect(size=(140, 140)), image(WHITE, "joystick_knob")]),
    ])

    hud = obj("hud", [stretch(), comp("KTGF.UIhudInstance")], [money])

    return form("HomeForm", [store_labels(), guide, capacity, level_goal(), tip, first_run_guide(), shop_button(), joystick, hud])


# The level line sits under the money board and the load bar, where the full tip shows in its place
# while the deck is full; it keeps clear of the shop in the upgrade view as the tip does.
def level_goal():
    """The HUD's level line: "Level 2 · Reef" over the goal's words, its bar and "340 / 500"."""
    bar_area = rect((0, 0), (1, 0), (0.5, 0), (130, 12), (-300, 46))
    return obj("levelGoal", [
        rect((0.5, 1), (0.5, 1), (0.5, 1), (0, -215), (800, 124)),
        image(SHADE, "rounded"),
        comp("KTGF.Engine.CanvasGroup"),
        comp("KTGF.LevelGoalView"),
    ], [
        obj("title", [rect((0, 1), (1, 1), (0.5, 1), (0, -4), (-40, 58)), text("", 42, GOLD)]),
        obj("goal", [rect((0, 0), (0, 0), (0, 0), (36, 8), (240, 54)), text("", 34, WHITE, align="MiddleLeft")]),
        obj("track", [dict(bar_area), image(WHITE, "bar_bg")]),
        obj("bar", [dict(bar_area), image((0.93, 0.52, 0.10, 1), "bar_fill", Type="Filled", FillMethod="Horizontal", FillAmount=0)]),
        obj("value", [dict(bar_area), text("0 / 0", 34, WHITE)]),
    ])


def store_labels():
    """The market's and the shop's names, moved over their huts every frame."""
    def label(name, key):
        return obj(name, [rect(size=(420, 96)), image(SHADE, "rounded"), text(key, 46, CREAM)])
    return obj("storeLabels", [stretch(), comp("KTGF.StoreLabels")],
               [label("sell", "store_sell"), label("upgrade", "store_upgrade")])


def first_run_guide():
    """The guide's tip under the counters and the full tip; the steering step uses the joystick hint."""
    return obj("firstRunGuide", [stretch(), comp("KTGF.GuideView",
               _hint={"ref": "HomeForm/PingpongConrtolGuide/hint", "component": "Text"},
               _joyGuide={"ref": "HomeForm/PingpongConrtolGuide"})], [
        obj("tip", [rect((0.5, 1), (0.5, 1), (0.5, 1), (0, -360), (980, 150)), image((0.05, 0.25, 0.45, 0.85), "rounded"),
                    text("", 44, WHITE)], active=False),
    ])


def shop_button():
    """Reopens the upgrade form while the boat is still in the shop's ring."""
    return obj("shopButton", [rect((1, 0), (1, 0), (1, 0), (-36, 600), (330, 130)), comp("KTGF.ShopButton")], [
        obj("button", [stretch(), image(WHITE, "button_orange", raycast=True), comp("KTGF.Engine.Button")], [
            obj("label", [stretch(bottom=6), text("upgrade_title", 50, WHITE)])]),
    ])


PROGRESS_RECT = dict(amin=(0, 0), amax=(0, 0), pivot=(0, 0), pos=(150, 26), size=(470, 46))


def section_cells(steps, sprite):
    gap = 6 if steps <= 5 else 3
    cells = []
    for i in range(steps):
        cells.append(obj("step%d" % i, [rect((i / steps, 0), ((i + 1) / steps, 1), (0.5, 0.5), (0, 0), (-gap, 0)),
                                        image(WHITE, sprite)]))
    return obj("steps", [stretch(10, 10, 8, 8)], cells)


def section_ticks(steps):
    """The bar's track with every section drawn empty, under the progress: the distance to an evolution shows even at 0."""
    return obj("ticks", [rect(**PROGRESS_RECT), image(WHITE, "bar_bg")], [section_cells(steps, "section_off")])


def progress(steps):
    # SplitProgress shows the first cells of its first child; the empty ticks lie under it, drawn before.
    return obj("progress", [rect(**PROGRESS_RECT), comp("KTGF.SplitProgress")], [section_cells(steps, "section_on")])


ROW_H = 163
ROW_GAP = 14


def cost_button():
    """The price button: the buy look, the greyed look (too little gold) and the MAX badge, one shown at a time."""
    return obj("cost", [rect((1, 0.5), (1, 0.5), (1, 0.5), (-22, 0), (290, 118)), image(WHITE, "button_green", raycast=True),
                        comp("KTGF.Engine.Button")], [
        obj("grey", [stretch(), image(WHITE, "button_grey")], [
            obj("lock", [rect((1, 1), (1, 1), (0.5, 0.5), (-10, -8), (58, 58)), image(WHITE, "icon_lock")])], active=False),
        obj("max", [stretch(), image(WHITE, "badge_max")], active=False),
        coin_icon("coin", 66, pos=(56, 4), amin=(0, 0.5)),
        obj("costText", [stretch(left=92, right=14, bottom=4), text("", 52, WHITE)]),
    ])


def item_row(name, index, steps, icon):
    return obj(name, [
        rect((0, 1), (1, 1), (0.5, 1), (0, -index * (ROW_H + ROW_GAP)), (0, ROW_H)),
        image(WHITE, "panel_row"),
        comp("KTGF.UpgradeItemView"),
    ], [
        obj("icon", [rect((0, 0.5), (0, 0.5), (0.5, 0.5), (76, 0), (118, 118)), image(WHITE, "Upgrade/" + icon)]),
        obj("title", [rect((0, 1), (0, 1), (0, 1), (150, -14), (480, 66)), text("", 44, BROWN, align="MiddleLeft")]),
        section_ticks(steps),
        progress(steps),
        cost_button(),
    ])


def tab(name, label):
    # The child named "selected" is the look shown while the tab is not the selected one.
    return obj(name, [rect(), comp("KTGF.Engine.Button")], [
        obj("selected", [stretch(), image(WHITE, "tab_unselected", raycast=True), text(label, 50, CREAM)]),
        obj("unselected", [stretch(), image(WHITE, "tab_selected", raycast=True), text(label, 50, BROWN)], [
            obj("mark", [rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 12), (180, 10)), image(BROWN, "white")])]),
    ])


# The camera's upgrade view frames the boat in the upper half of the screen; the panel sits below it.
PANEL_BOTTOM = 70
PANEL_H = 700


def upgrade_form():
    window_area = dict(left=30, right=30, top=146, bottom=34)
    kinfe = obj("kinfewindow", [stretch(**window_area), comp("KTGF.UpgradeWindowKinfe")], [
        item_row("speed", 0, 5, "Icon_KinfeSpeed"), item_row("num", 1, 5, "Icon_KinfeNum"),
        item_row("size", 2, 5, "Icon_KinfeSize")])
    boat = obj("boatwindow", [stretch(**window_area), comp("KTGF.UpgradeWindowBoat")], [
        item_row("capacity", 0, 15, "Icon_BoatCapacity"), item_row("speed", 1, 15, "Icon_BoatSpeed")])
    evo = obj("evo", [stretch(**window_area), image(WHITE, "panel_row"), comp("KTGF.EvoView")], [
        obj("title", [rect((0, 1), (1, 1), (0.5, 1), (0, -16), (-60, 80)), text("upgrade_evo_title", 52, BROWN)]),
        obj("curBack", [rect((0.27, 0.53), (0.27, 0.53), (0.5, 0.5), (0, 0), (240, 240)), image((0.36, 0.23, 0.12, 0.10), "circle")]),
        obj("nextBack", [rect((0.73, 0.53), (0.73, 0.53), (0.5, 0.5), (0, 0), (240, 240)), image((1, 0.7, 0.15, 0.35), "circle")]),
        obj("curIcon", [rect((0.27, 0.53), (0.27, 0.53), (0.5, 0.5), (0, 0), (200, 200)), image((1, 1, 1, 0), PreserveAspect=True)]),
        obj("nextIcon", [rect((0.73, 0.53), (0.73, 0.53), (0.5, 0.5), (0, 0), (200, 200)), image((1, 1, 1, 0), PreserveAspect=True)]),
        obj("arrow", [rect((0.5, 0.53), (0.5, 0.53), (0.5, 0.5), (0, 0), (160, 110)), text(">>", 80, (0.95, 0.55, 0.1, 1))]),
        obj("evoBtn", [rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 16), (430, 116)), image(WHITE, "button_orange", raycast=True),
                       comp("KTGF.Engine.Button")], [
            obj("label", [stretch(bottom=4), text("upgrade_evolve", 58, WHITE)]),
        ]),
    ])
    tabs = obj("selecter", [rect((0, 1), (1, 1), (0.5, 1), (-60, -30), (-180, 100))], [
        dict(tab("kinfe", "upgrade_tab_kinfe"), components=[rect((0, 0), (0.5, 1), (0.5, 0.5), (-8, 0), (-16, 0)), comp("KTGF.Engine.Button")]),
        dict(tab("boat", "upgrade_tab_boat"), components=[rect((0.5, 0), (1, 1), (0.5, 0.5), (8, 0), (-16, 0)), comp("KTGF.Engine.Button")]),
    ])
    panel = obj("panel", [rect((0, 0), (1, 0), (0.5, 0), (0, PANEL_BOTTOM), (-24, PANEL_H)), image(WHITE, "panel", raycast=True)], [
        obj("close", [rect((1, 1), (1, 1), (1, 1), (-26, -24), (112, 112)), image(WHITE, "button_close", raycast=True),
                      comp("KTGF.Engine.Button")]),
        tabs, kinfe, boat, evo,
    ])
    # Catches every touch while the shop is open, so the joystick stays still; it draws nothing.
    blocker = obj("blocker", [stretch(), image((0, 0, 0, 0), "white", raycast=True)])
    return form("UpgradeForm", [blocker, panel])


PAUSE_W = 1000
PAUSE_ROW_H = 100
PAUSE_ROW_GAP = 10
# Title, then the tabs (two rows of two), then the page, then the status line, then Resume and Save & Quit
# side by side. Short enough to keep its full size in a 1280 x 720 window.
PAUSE_TABS_TOP = 140
PAUSE_TAB_H = 80
PAUSE_TAB_GAP = 10
PAUSE_PAGE_TOP = PAUSE_TABS_TOP + 2 * PAUSE_TAB_H + PAUSE_TAB_GAP + 16
PAUSE_PAGE_ROWS = 7
PAUSE_PAGE_H = PAUSE_PAGE_ROWS * (PAUSE_ROW_H + PAUSE_ROW_GAP)
PAUSE_STATUS_H = 64
PAUSE_BUTTON_H = 120
PAUSE_BUTTONS_H = 36 + PAUSE_BUTTON_H + 14
PAUSE_H = PAUSE_PAGE_TOP + PAUSE_PAGE_H + PAUSE_STATUS_H + PAUSE_BUTTONS_H


def pause_switch(name, on_label, off_label, size, pos):
    """A button with an "on" and an "off" look; the form shows one of them. Each look says its state in words."""
    return obj(name, [rect((1, 0.5), (1, 0.5), (1, 0.5), pos, size), comp("KTGF.Engine.Button")], [
        obj("on", [stretch(), image(WHITE, "button_green", raycast=True)], [
            obj("label", [stretch(bottom=4), text(on_label, 44, WHITE)])]),
        obj("off", [stretch(), image(WHITE, "button_grey", raycast=True)], [
            obj("label", [stretch(bottom=4), text(off_label, 44, WHITE)])]),
    ])


def pause_row(name, index, label, controls, note=None):
    label_rect = rect((0, 0.5), (0, 0.5), (0, 0.5), (30, 0 if note is None else 14), (420, 80 if note is None else 60))
    children = [obj("label", [label_rect, text(label, 44, BROWN, align="MiddleLeft")])]
    if note is not None:
        children.append(obj("note", [rect((0, 0.5), (0, 0.5), (0, 0.5), (30, -28), (420, 36)),
                                     text(note, 30, (0.55, 0.35, 0.15, 1), align="MiddleLeft")]))
    return obj(name, [
        rect((0, 1), (1, 1), (0.5, 1), (0, -index * (PAUSE_ROW_H + PAUSE_ROW_GAP)), (0, PAUSE_ROW_H)),
        image(WHITE, "panel_row"),
    ], children + controls)


def small_button(name, label, pos, size=(80, 80)):
    return obj(name, [rect((1, 0.5), (1, 0.5), (1, 0.5), pos, size), image(WHITE, "button_blue", raycast=True),
                      comp("KTGF.Engine.Button")], [obj("label", [stretch(bottom=6), text(label, 58, WHITE)])])


def pause_volume_row(name, index, label):
    return pause_row(name, index, label, [
        pause_switch("toggle", "pause_on", "pause_off", (150, 84), (-424, 0)),
        small_button("minus", "-", (-326, 0)),
        obj("bar", [rect((1, 0.5), (1, 0.5), (1, 0.5), (-116, 0), (196, 40)), image(WHITE, "bar_bg")], [
            obj("fill", [stretch(4, 4, 4, 4),
                         image((0.3, 0.85, 0.4, 1), "bar_fill", Type="Filled", FillMethod="Horizontal", FillAmount=1)])]),
        small_button("plus", "+", (-22, 0)),
    ])


def pause_toggle_row(name, index, label):
    return pause_row(name, index, label, [pause_switch("toggle", "pause_on", "pause_off", (190, 84), (-22, 0))])


def pause_stepper_row(name, index, label, note=None):
    """A value between a "<" and a ">" button; the form writes the value."""
    return pause_row(name, index, label, [
        small_button("minus", "<", (-318, 0)),
        obj("value", [rect((1, 0.5), (1, 0.5), (1, 0.5), (-110, 0), (200, 80)), image(WHITE, "bar_bg")], [
            obj("label", [stretch(), text("", 42, WHITE)])]),
        small_button("plus", ">", (-22, 0)),
    ], note)


def pause_binding_row(name, index, label):
    return pause_row(name, index, label, [
        obj("key", [rect((1, 0.5), (1, 0.5), (1, 0.5), (-22, 0), (300, 84)), image(WHITE, "button_blue", raycast=True),
                    comp("KTGF.Engine.Button")], [obj("label", [stretch(bottom=4), text("", 44, WHITE)])]),
    ])


def pause_tab(name, label, column, row):
    """A page's tab: the chosen one is cream with a bar under its name, the others brown; the form shows one look."""
    x0, x1 = column * 0.5, (column + 1) * 0.5
    return obj(name, [rect((x0, 1), (x1, 1), (0.5, 1), (0, -row * (PAUSE_TAB_H + PAUSE_TAB_GAP)), (-12, PAUSE_TAB_H)),
                      comp("KTGF.Engine.Button")], [
        obj("on", [stretch(), image(WHITE, "tab_selected", raycast=True)], [
            obj("label", [stretch(bottom=10), text(label, 44, BROWN)]),
            obj("mark", [rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 10), (180, 8)), image(BROWN, "white")])]),
        obj("off", [stretch(), image(WHITE, "tab_unselected", raycast=True)], [
            obj("label", [stretch(bottom=4), text(label, 42, CREAM)])]),
    ])


def pause_page(name, rows, active=False):
    return obj(name, [rect((0, 1), (1, 1), (0.5, 1), (0, -PAUSE_PAGE_TOP), (-60, PAUSE_PAGE_H))], rows, active=active)


def pause_stats_button():
    """Opens the statistics page; it sits in the panel's top corner, beside the title above the tabs, and knows its own way there.
    The star says what it is in words too: a bare icon is easily missed."""
    return obj("stats", [rect((0, 1), (0, 1), (0, 1), (34, -22), (290, 100)), image(WHITE, "button_blue", raycast=True),
                         comp("KTGF.Engine.Button"), comp("KTGF.StatsButton")], [
        obj("icon", [rect((0, 0.5), (0, 0.5), (0.5, 0.5), (50, 0), (72, 72)), image(WHITE, "icon_star")]),
        obj("label", [stretch(left=96, right=14, bottom=6), text("stats_title", 40, WHITE, align="MiddleLeft")])])


def pause_form():
    sound = pause_page("sound", [
        pause_volume_row("music", 0, "pause_music"),
        pause_volume_row("sound", 1, "pause_sound"),
        pause_toggle_row("vibration", 2, "pause_vibration"),
        # The language names are written in their own language, so they are no dictionary keys.
        pause_row("language", 3, "pause_language", [
            pause_switch("english", "English", "English", (230, 84), (-272, 0)),
            pause_switch("chinese", "简体中文", "简体中文", (230, 84), (-22, 0)),
        ]),
    ], active=True)
    graphics = pause_page("graphics", [
        pause_toggle_row("fullscreen", 0, "pause_fullscreen"),
        pause_toggle_row("vsync", 1, "pause_vsync"),
        pause_stepper_row("framecap", 2, "pause_frameCap"),
        pause_stepper_row("antialiasing", 3, "pause_antiAliasing", note="pause_nextStart"),
        pause_stepper_row("renderscale", 4, "pause_renderScale"),
    ])
    actions = [("steerUp", "controls_steerUp"), ("steerDown", "controls_steerDown"), ("steerLeft", "controls_steerLeft"),
               ("steerRight", "controls_steerRight"), ("pause", "controls_pause"), ("fullscreen", "controls_fullscreen")]
    controls = pause_page("controls", [pause_binding_row(n, i, k) for i, (n, k) in enumerate(actions)] + [
        obj("reset", [rect((0.5, 1), (0.5, 1), (0.5, 1), (0, -6 * (PAUSE_ROW_H + PAUSE_ROW_GAP) - 6), (520, 92)),
                      image(WHITE, "button_orange", raycast=True), comp("KTGF.Engine.Button")], [
            obj("label", [stretch(bottom=6), text("controls_reset", 44, WHITE)])]),
    ])
    access = pause_page("access", [
        pause_stepper_row("uiscale", 0, "pause_uiScale"),
        pause_toggle_row("motion", 1, "pause_reducedMotion"),
    ])
    tabs = obj("tabs", [rect((0, 1), (1, 1), (0.5, 1), (0, -PAUSE_TABS_TOP), (-48, 2 * PAUSE_TAB_H + PAUSE_TAB_GAP))], [
        pause_tab("sound", "pause_tab_sound", 0, 0), pause_tab("graphics", "pause_tab_graphics", 1, 0),
        pause_tab("controls", "pause_tab_controls", 0, 1), pause_tab("access", "pause_tab_access", 1, 1),
    ])
    status = obj("status", [rect((0, 0), (1, 0), (0.5, 0), (0, PAUSE_BUTTONS_H), (-60, PAUSE_STATUS_H)),
                            text("", 34, BROWN, Wrap=True)])
    # Resume and Save & Quit share the bottom row; a third button fits beside them if each takes a third.
    resume = obj("resume", [rect((0.5, 0), (0.5, 0), (0.5, 0), (-236, 36), (440, PAUSE_BUTTON_H)),
                            image(WHITE, "button_green", raycast=True), comp("KTGF.Engine.Button")], [
        obj("label", [stretch(bottom=6), text("pause_resume", 58, WHITE)])])
    quit_btn = obj("quit", [rect((0.5, 0), (0.5, 0), (0.5, 0), (236, 36), (440, PAUSE_BUTTON_H)),
                            image(WHITE, "button_orange", raycast=True), comp("KTGF.Engine.Button")], [
        obj("label", [stretch(bottom=6), text("pause_quit", 52, WHITE)])])
    panel = obj("panel", [rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (PAUSE_W, PAUSE_H)), image(WHITE, "panel", raycast=True)], [
        obj("title", [rect((0, 1), (1, 1), (0.5, 1), (0, -20), (-60, 104)), text("pause_title", 72, BROWN)]),
        tabs, obj("pages", [stretch()], [sound, graphics, controls, access]), status, resume, quit_btn, pause_stats_button()])
    # Dims the level and catches every touch while paused, so the joystick stays still.
    return form("PauseForm", [shade(0.55), panel])


LC_W = 900
LC_ROW_H = 120
LC_ROW_GAP = 14
LC_ROWS_TOP = 300


def complete_row(name, index, label):
    return obj(name, [
        rect((0, 1), (1, 1), (0.5, 1), (0, -LC_ROWS_TOP - index * (LC_ROW_H + LC_ROW_GAP)), (-80, LC_ROW_H)),
        image(WHITE, "panel_row"),
    ], [
        obj("label", [rect((0, 0), (0.6, 1), (0, 0.5), (34, 0), (-34, 0)), text(label, 48, BROWN, align="MiddleLeft")]),
        obj("value", [rect((0.6, 0), (1, 1), (1, 0.5), (-34, 0), (-34, 0)), text("0", 56, BROWN, align="MiddleRight")]),
    ])


def level_complete_form():
    rows_bottom = LC_ROWS_TOP + 3 * (LC_ROW_H + LC_ROW_GAP)
    panel_h = rows_bottom + 30 + 110 + 70 + 20 + 150 + 50
    panel = obj("panel", [rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (LC_W, panel_h)), image(WHITE, "panel", raycast=True)], [
        obj("title", [rect((0, 1), (1, 1), (0.5, 1), (0, -40), (-60, 120)), text("level_success", 92, (0.95, 0.55, 0.1, 1))]),
        obj("level", [rect((0, 1), (1, 1), (0.5, 1), (0, -170), (-60, 90)), text("", 58, BROWN)]),
        complete_row("fish", 0, "level_fish"),
        complete_row("gold", 1, "level_gold"),
        complete_row("time", 2, "level_time"),
        obj("keep", [rect((0, 1), (1, 1), (0.5, 1), (0, -rows_bottom - 20), (-80, 110)), text("level_keep", 40, BROWN)]),
        obj("nextLevel", [rect((0, 0), (1, 0), (0.5, 0), (0, 50 + 150 + 16), (-80, 70)), text("", 46, INK)]),
        obj("next", [rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 50), (560, 150)),
                     image(WHITE, "button_green", raycast=True), comp("KTGF.Engine.Button")], [
            obj("label", [stretch(bottom=6), text("level_next", 70, WHITE)])]),
    ])
    # Dims the level and catches every touch while the panel is up, so the joystick stays still.
    return form("LevelCompleteForm", [shade(0.55), panel])


STATS_W = 1000
STATS_H = 1800
STATS_LINES = [
    # (node, dictionary key of the label); left column, then right column.
    ("fishCaught", "stats_fishCaught"), ("fishSold", "stats_fishSold"), ("goldEarned", "stats_goldEarned"),
    ("goldSpent", "stats_goldSpent"), ("bestSale", "stats_bestSale"),
    ("timePlayed", "stats_timePlayed"), ("levelsCompleted", "stats_levelsCompleted"), ("evolutions", "stats_evolutions"),
    ("upgradesBought", "stats_upgradesBought"), ("fullDecks", "stats_fullDecks"),
]
STATS_LINE_H = 66
STATS_TOP = 150
STATS_BOX_H = 5 * STATS_LINE_H + 40 + 150


def stats_line(name, label, column, row):
    x = 0.5 * column
    return obj(name, [rect((x, 1), (x + 0.5, 1), (0.5, 1), (0, -20 - row * STATS_LINE_H), (-72, STATS_LINE_H))], [
        obj("label", [stretch(right=170), text(label, 36, BROWN, align="MiddleLeft", Wrap=False, BestFit=True, MinFontSize=22, MaxFontSize=36)]),
        obj("value", [rect((1, 0), (1, 1), (1, 0.5), (0, 0), (200, 0)), text("0", 40, INK, align="MiddleRight", Wrap=False)]),
    ])


def stats_form():
    lines = [stats_line(name, label, i // 5, i % 5) for i, (name, label) in enumerate(STATS_LINES)]
    kinds = obj("kinds", [rect((0, 0), (1, 0), (0.5, 0), (0, 14), (-40, 140))], [
        obj("caption", [rect((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 44)), text("stats_byKind", 30, BROWN, align="MiddleLeft")]),
        # The form lays out one cell per kind of fish here, each made like the prototype.
        obj("cells", [stretch(top=48)], [
            obj("cell", [rect((0, 0), (0.25, 1), (0.5, 0.5), (0, 0), (-12, 0)), image((0.36, 0.23, 0.12, 0.08), "rounded")], [
                obj("name", [stretch(left=10, right=10, bottom=44), text("", 28, BROWN, Wrap=False, BestFit=True, MinFontSize=18, MaxFontSize=28)]),
                obj("value", [stretch(left=10, right=10, top=40), text("0 / 0", 32, INK, Wrap=False, BestFit=True, MinFontSize=18, MaxFontSize=32)]),
            ], active=False),
        ]),
    ])
    stats = obj("stats", [rect((0, 1), (1, 1), (0.5, 1), (0, -STATS_TOP), (-50, STATS_BOX_H)), image(WHITE, "panel_row")],
                lines + [kinds])
    ach_top = STATS_TOP + STATS_BOX_H + 24
    header = obj("achievementsTitle", [rect((0, 1), (1, 1), (0.5, 1), (0, -ach_top), (-60, 80))], [
        obj("label", [stretch(right=200), text("stats_achievements", 52, BROWN, align="MiddleLeft")]),
        obj("count", [rect((1, 0), (1, 1), (1, 0.5), (0, 0), (200, 0)), text("0 / 0", 44, BROWN, align="MiddleRight", Wrap=False)]),
    ])
    # The form lays out one cell per achievement in this area, two to a row, each made like the prototype.
    cell = obj("cell", [rect((0, 0.8), (0.5, 1), (0.5, 0.5), (0, 0), (-14, -12)), image(WHITE, "panel_row")], [
        obj("star", [rect((0, 0.5), (0, 0.5), (0.5, 0.5), (52, 0), (76, 76)), image(WHITE, "icon_star")]),
        obj("name", [rect((0, 1), (1, 1), (0, 1), (98, -8), (-110, 44)),
                     text("", 32, BROWN, align="MiddleLeft", Wrap=False, BestFit=True, MinFontSize=18, MaxFontSize=32)]),
        obj("desc", [rect((0, 1), (1, 1), (0, 1), (98, -50), (-110, 34)),
                     text("", 24, (0.36, 0.23, 0.12, 0.8), align="MiddleLeft", Wrap=False, BestFit=True, MinFontSize=14, MaxFontSize=24)]),
        obj("bar", [rect((0, 0), (1, 0), (0, 0), (98, 12), (-250, 22)), image(WHITE, "bar_bg")], [
            obj("fill", [stretch(3, 3, 3, 3), image((1.0, 0.72, 0.15, 1), "bar_fill", Type="Filled", FillMethod="Horizontal", FillAmount=0)])]),
        obj("progress", [rect((1, 0), (1, 0), (1, 0), (-12, 4), (140, 38)),
                         text("0 / 0", 26, INK, align="MiddleRight", Wrap=False, BestFit=True, MinFontSize=14, MaxFontSize=26)]),
    ], active=False)
    grid = obj("achievements", [stretch(left=25, right=25, top=ach_top + 90, bottom=40)], [cell])
    panel = obj("panel", [rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (STATS_W, STATS_H)), image(WHITE, "panel", raycast=True)], [
        obj("title", [rect((0, 1), (1, 1), (0.5, 1), (0, -30), (-300, 100)), text("stats_title", 76, BROWN)]),
        obj("close", [rect((1, 1), (1, 1), (1, 1), (-26, -24), (112, 112)), image(WHITE, "button_close", raycast=True),
                      comp("KTGF.Engine.Button")]),
        stats, header, grid,
    ])
    return form("StatsForm", [shade(0.6), panel])


def achievement_toast_form():
    # Draws over the HUD and catches no touch: the boat steers on while it shows.
    banner = obj("panel", [rect((0.5, 1), (0.5, 1), (0.5, 1), (0, -380), (860, 190)), image(WHITE, "toast_bg")], [
        obj("star", [rect((0, 0.5), (0, 0.5), (0.5, 0.5), (100, 0), (130, 130)), image(WHITE, "icon_star")]),
        obj("caption", [rect((0, 1), (1, 1), (0, 1), (190, -22), (-220, 56)),
                        text("achievement_unlocked", 38, GOLD, align="MiddleLeft", Wrap=False, BestFit=True, MinFontSize=24, MaxFontSize=38)]),
        obj("name", [rect((0, 0), (1, 0), (0, 0), (190, 26), (-220, 90)),
                     text("", 54, WHITE, align="MiddleLeft", Wrap=False, BestFit=True, MinFontSize=28, MaxFontSize=54)]),
    ])
    return form("AchievementToastForm", [banner])


def ui_coin():
    c = coin_icon("UIMoney2D", 84)
    c["components"].append(comp("KTGF.UImoneyEntity"))
    return c


if __name__ == "__main__":
    write("UI/UIForms/HomeForm.template", home_form())
    write("UI/UIForms/UpgradeForm.template", upgrade_form())
    write("Entities/UIMoney2D.template", ui_coin())
    write("UI/UIForms/PauseForm.template", pause_form())
    write("UI/UIForms/LevelCompleteForm.template", level_complete_form())
    write("UI/UIForms/StatsForm.template", stats_form())
    write("UI/UIForms/AchievementToastForm.template", achievement_toast_form())
