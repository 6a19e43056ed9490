#!/usr/bin/env python3
"""Writes the home form, the upgrade form and the HUD coin templates (layout for 1080x1920 portrait).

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
PANEL = (0.07, 0.14, 0.25, 1)
ROW = (0.13, 0.24, 0.39, 1)
TRACK = (0.04, 0.08, 0.15, 1)
STEP = (0.36, 0.88, 0.46, 1)
GOLD = (1.0, 0.78, 0.22, 1)
GOLD_DARK = (0.78, 0.52, 0.08, 1)
INK = (0.10, 0.12, 0.20, 1)
SHADE = (0.0, 0.05, 0.12, 0.55)
BUY = (0.27, 0.72, 0.33, 1)


def coin_icon(name, size, pos=(0, 0), amin=(0.5, 0.5)):
    return obj(name, [rect(amin, amin, (0.5, 0.5), pos, (size, size)), image(GOLD, "circle")], [
        obj("rim", [stretch(), image(GOLD_DARK, "ring")]),
        obj("shine", [rect((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (-size * 0.14, size * 0.14), (size * 0.28, size * 0.28)),
                      image((1, 1, 0.85, 0.8), "circle")]),
    ])


def home_form():
    guide = obj("PingpongConrtolGuide", [
        rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 230), (700, 470)),
        comp("KTGF.JoystickControlGuideView",
             _finger={"ref": "HomeForm/PingpongConrtolGuide/slideArea/finger", "component": "RectTransform"},
             _slidRect={"ref": "HomeForm/PingpongConrtolGuide/slideArea", "component": "RectTransform"}),
    ], [
        obj("slideArea", [rect((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (600, 340)), image((1, 1, 1, 0.35), "ring")], [
            obj("finger", [rect(size=(120, 120)), image((1, 1, 1, 0.9), "circle")], [
                obj("tip", [rect(size=(56, 56)), image((0.2, 0.55, 0.95, 0.9), "circle")]),
            ]),
        ]),
        obj("hint", [stretch(top=370), image(SHADE, "rounded"), text("home_joyGuide", 48)]),
    ])

    money = obj("moneyBoard", [
        rect((0, 1), (0, 1), (0, 1), (40, -50), (420, 120)),
        image(SHADE, "rounded"),
        comp("KTGF.MoneyBoardInstance"),
    ], [
        coin_icon("icon", 92, pos=(66, 0), amin=(0, 0.5)),
        obj("num", [stretch(left=130, right=24), text("0", 64, align="MiddleLeft")]),
    ])

    bar_area = dict(left=120, right=28, top=30, bottom=30)
    capacity = obj("capacityBar", [
        rect((1, 1), (1, 1), (1, 1), (-40, -50), (480, 120)),
        image(SHADE, "rounded"),
        comp("KTGF.CapacityBarView"),
    ], [
        obj("track", [stretch(**bar_area), image((1, 1, 1, 0.16), "rounded")]),
        obj("bar", [stretch(**bar_area),
                    image((0.3, 0.85, 0.4, 1), "rounded", Type="Filled", FillMethod="Horizontal", FillAmount=0)]),
        obj("icon", [rect((0, 0.5), (0, 0.5), (0.5, 0.5), (64, 0), (84, 84)), image(WHITE, "circle")], [
            obj("label", [stretch(), text("home_capacity", 30, INK)]),
        ]),
        obj("capacityValue", [stretch(**bar_area), text("0/0", 46)]),
    ])

    tip = obj("fullTip", [
        rect((0.5, 1), (0.5, 1), (0.5, 1), (0, -210), (940, 120)),
        image((0.82, 0.14, 0.14, 0.88), "rounded"),
        text("home_fullTip", 44, WHITE),
    ], active=False)

    joystick = obj("joystick", [stretch(), comp("KTGF.Joystick")], [
        obj("background", [rect(size=(280, 280)), image((1, 1, 1, 0.55), "ring")]),
        obj("stick", [rect(size=(130, 130)), image((1, 1, 1, 0.85), "circle")]),
    ])

    hud = obj("hud", [stretch(), comp("KTGF.UIhudInstance")], [money])

    return obj("HomeForm", [
        rect((0, 0), (1, 1), size=(0, 0)),
        comp("KTGF.Engine.Canvas"),
        comp("KTGF.Engine.CanvasGroup"),
        comp("KTGF.HomeForm"),
    ], [guide, capacity, tip, joystick, hud])


def progress(steps):
    gap = 8 if steps <= 5 else 5
    cells = []
    for i in range(steps):
        cells.append(obj("step%d" % i, [rect((i / steps, 0), ((i + 1) / steps, 1), (0.5, 0.5), (0, 0), (-gap, 0)),
                                        image(STEP, "white")]))
    return obj("progress", [
        rect((0, 0), (0, 0), (0, 0), (32, 24), (580, 50)),
        image(TRACK, "white"),
        comp("KTGF.SplitProgress"),
    ], [obj("steps", [stretch(7, 7, 7, 7)], cells)])


ROW_H = 163
ROW_GAP = 14


def item_row(name, index, steps):
    return obj(name, [
        rect((0, 1), (1, 1), (0.5, 1), (0, -index * (ROW_H + ROW_GAP)), (0, ROW_H)),
        image(ROW, "white"),
        comp("KTGF.UpgradeItemView"),
    ], [
        obj("title", [rect((0, 1), (0, 1), (0, 1), (32, -12), (600, 70)), text("", 46, align="MiddleLeft")]),
        progress(steps),
        obj("cost", [rect((1, 0.5), (1, 0.5), (1, 0.5), (-24, 0), (280, 122)), image(BUY, "rounded", raycast=True),
                     comp("KTGF.Engine.Button")], [
            coin_icon("coin", 62, pos=(56, 0), amin=(0, 0.5)),
            obj("costText", [stretch(left=92, right=14), text("", 54, WHITE)]),
        ]),
    ])


def tab(name, label):
    # The child named "selected" is the look shown while the tab is not the selected one.
    return obj(name, [rect(), comp("KTGF.Engine.Button")], [
        obj("selected", [stretch(), image((0.17, 0.27, 0.42, 1), "rounded", raycast=True), text(label, 52, (0.72, 0.8, 0.9, 1))]),
        obj("unselected", [stretch(), image(GOLD, "rounded", raycast=True), text(label, 52, INK)]),
    ])


# The upgrade view frames the boat in the lower half of the screen, so the panel hangs from the top,
# under the money board and the capacity bar.
PANEL_TOP = 185
PANEL_H = 690


def upgrade_form():
    window_area = dict(left=30, right=30, top=148, bottom=24)
    kinfe = obj("kinfewindow", [stretch(**window_area), comp("KTGF.UpgradeWindowKinfe")], [
        item_row("speed", 0, 5), item_row("num", 1, 5), item_row("size", 2, 5)])
    boat = obj("boatwindow", [stretch(**window_area), comp("KTGF.UpgradeWindowBoat")], [
        item_row("capacity", 0, 15), item_row("speed", 1, 15)])
    evo = obj("evo", [stretch(**window_area), image(ROW, "white"), comp("KTGF.EvoView")], [
        obj("title", [rect((0, 1), (1, 1), (0.5, 1), (0, -14), (-60, 80)), text("upgrade_evo_title", 52, GOLD)]),
        obj("curBack", [rect((0.27, 0.52), (0.27, 0.52), (0.5, 0.5), (0, 0), (230, 230)), image((1, 1, 1, 0.12), "circle")]),
        obj("nextBack", [rect((0.73, 0.52), (0.73, 0.52), (0.5, 0.5), (0, 0), (230, 230)), image((1, 0.85, 0.4, 0.22), "circle")]),
        obj("curIcon", [rect((0.27, 0.52), (0.27, 0.52), (0.5, 0.5), (0, 0), (190, 190)), image(WHITE, PreserveAspect=True)]),
        obj("nextIcon", [rect((0.73, 0.52), (0.73, 0.52), (0.5, 0.5), (0, 0), (190, 190)), image(WHITE, PreserveAspect=True)]),
        obj("arrow", [rect((0.5, 0.52), (0.5, 0.52), (0.5, 0.5), (0, 0), (160, 110)), text(">>", 80, GOLD)]),
        obj("evoBtn", [rect((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (420, 112)), image(GOLD, "rounded", raycast=True),
                       comp("KTGF.Engine.Button")], [
            obj("label", [stretch(), text("upgrade_evolve", 58, INK)]),
        ]),
    ])
    tabs = obj("selecter", [rect((0, 1), (1, 1), (0.5, 1), (-65, -24), (-190, 100))], [
        dict(tab("kinfe", "upgrade_tab_kinfe"), components=[rect((0, 0), (0.5, 1), (0.5, 0.5), (-8, 0), (-16, 0)), comp("KTGF.Engine.Button")]),
        dict(tab("boat", "upgrade_tab_boat"), components=[rect((0.5, 0), (1, 1), (0.5, 0.5), (8, 0), (-16, 0)), comp("KTGF.Engine.Button")]),
    ])
    panel = obj("panel", [rect((0, 1), (1, 1), (0.5, 1), (0, -PANEL_TOP), (0, PANEL_H)), image(PANEL, "white", raycast=True)], [
        obj("accentTop", [rect((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 8)), image(GOLD, "white")]),
        obj("accentBottom", [rect((0, 0), (1, 0), (0.5, 0), (0, 0), (0, 8)), image(GOLD, "white")]),
        obj("close", [rect((1, 1), (1, 1), (1, 1), (-30, -20), (108, 108)), image((0.86, 0.26, 0.26, 1), "circle", raycast=True),
                      comp("KTGF.Engine.Button")], [
            obj("x", [stretch(), text("X", 58)]),
        ]),
        tabs, kinfe, boat, evo,
    ])
    # Catches every touch while the shop is open, so the joystick stays still; it draws nothing.
    blocker = obj("blocker", [stretch(), image((0, 0, 0, 0), "white", raycast=True)])
    return obj("UpgradeForm", [
        rect((0, 0), (1, 1), size=(0, 0)),
        comp("KTGF.Engine.Canvas"),
        comp("KTGF.Engine.CanvasGroup"),
        comp("KTGF.UpgradeForm"),
    ], [blocker, panel])


def ui_coin():
    c = coin_icon("UIMoney2D", 84)
    c["components"].append(comp("KTGF.UImoneyEntity"))
    return c


if __name__ == "__main__":
    write("UI/UIForms/HomeForm.template", home_form())
    write("UI/UIForms/UpgradeForm.template", upgrade_form())
    write("Entities/UIMoney2D.template", ui_coin())
