#!/usr/bin/python3
"""Copies the item and icon pictures out of an unpacked emoji-datasource-google package.

Usage: pictures.py <package dir>   (run through tools/make_icons.sh)
Writes src/Game/assets/sprites/items/ (line items, event items), src/Game/assets/sprites/icons/
(interface icons) and src/Game/assets/sprites/items/ITEMS.md.
"""
import json
import os
import shutil
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
ITEMS = os.path.join(ROOT, "src", "Game", "assets", "sprites", "items")
ICONS = os.path.join(ROOT, "src", "Game", "assets", "sprites", "icons")

# One raw -> product pair per production line; the value of a line rises with its id.
LINES = [
    ("ear_of_rice", "bread"),
    ("glass_of_milk", "cheese_wedge"),
    ("egg", "fried_egg"),
    ("potato", "fries"),
    ("corn", "popcorn"),
    ("lemon", "tropical_drink"),
    ("apple", "pie"),
    ("herb", "tea"),
    ("tomato", "pizza"),
    ("fish", "sushi"),
    ("bee", "honey_pot"),
    ("strawberry", "cake"),
    ("coconut", "ice_cream"),
    ("beans", "chocolate_bar"),
    ("pig2", "bacon"),
    ("chicken", "poultry_leg"),
    ("cut_of_meat", "hamburger"),
    ("grapes", "wine_glass"),
    ("rose", "bouquet"),
    ("sheep", "yarn"),
    ("thread", "dress"),
    ("cow2", "handbag"),
    ("wood", "chair"),
    ("rock", "bricks"),
    ("building_construction", "house_with_garden"),
    ("oil_drum", "fuelpump"),
    ("zap", "battery"),
    ("electric_plug", "bulb"),
    ("nut_and_bolt", "bike"),
    ("test_tube", "pill"),
    ("musical_note", "guitar"),
    ("art", "frame_with_picture"),
    ("coin", "moneybag"),
    ("floppy_disk", "computer"),
    ("magnet", "iphone"),
    ("wheel", "car"),
    ("gem", "ring"),
    ("wing", "airplane"),
    ("satellite_antenna", "satellite"),
    ("fire", "rocket"),
]

# Special belt items: buff<n> rides out for the bonus event of kind n; buff_gift is the gift box.
EVENT_ITEMS = [
    ("buff1", "microbe", "virus acceleration: faster belts"),
    ("buff2", "chart_with_upwards_trend", "productivity: more items, higher prices"),
    ("buff3", "gift", "mysterious gift: products may turn into gift boxes"),
    ("buff4", "fast_forward", "super acceleration"),
    ("buff5", "moyai", "mysterious statue: a gold reward"),
    ("buff_gift", "gift_heart", "gift box item, sells for six times the price"),
]

# Interface icons, loaded by name from the icon folder.
ICON_FILES = [
    ("bouns_01", "microbe", "event icon: virus acceleration"),
    ("bouns_02", "chart_with_upwards_trend", "event icon: productivity"),
    ("bouns_03", "gift", "event icon: mysterious gift"),
    ("bouns_04", "fast_forward", "event icon: super acceleration"),
    ("bouns_05", "moyai", "event icon: mysterious statue"),
    ("emoji", "sparkles", "generic buff icon"),
    ("pic00", "tv", "permanent doubled-sale buff (video reward)"),
    ("tips_offline", "alarm_clock", "offline earnings dialog"),
    ("tips_award", "tada", "level-up reward dialog"),
    ("coin", "coin", "gold"),
    ("money", "moneybag", "large gold amounts, rewards"),
    ("star", "star", "player level"),
    ("clock", "alarm_clock", "timers, offline time"),
    ("gift", "gift", "gifts and rewards"),
    ("video", "arrow_forward", "watch a video for a reward"),
    ("tv", "tv", "video reward"),
    ("lock", "lock", "locked line"),
    ("unlock", "unlock", "unlock a line"),
    ("sound_on", "loud_sound", "sound switch on"),
    ("sound_off", "mute", "sound switch off"),
    ("settings", "gear", "settings button"),
    ("language", "globe_with_meridians", "language button"),
    ("hand", "point_up_2", "tutorial pointer"),
    ("daily", "calendar", "daily boost"),
    ("trophy", "trophy", "achievements, level-up"),
    ("heart", "heart", "rate the game"),
    ("boost", "zap", "speed boost"),
    ("rocket", "rocket", "super acceleration button"),
    ("renovate", "building_construction", "the renovation button and card"),
    ("blueprint", "triangular_ruler", "blueprints, the renovation's currency"),
    ("workshop", "hammer_and_wrench", "the workshop of lasting upgrades"),
]


def main(package):
    data = json.load(open(os.path.join(package, "emoji.json"), encoding="utf-8"))
    by_name = {e["short_name"]: e for e in data}
    pictures = os.path.join(package, "img", "google", "64")

    def copy(short, dst):
        entry = by_name[short]
        if not entry.get("has_img_google"):
            sys.exit("no Google picture for " + short)
        shutil.copyfile(os.path.join(pictures, entry["image"]), dst)
        return entry

    for folder in (ITEMS, ICONS):
        os.makedirs(folder, exist_ok=True)
        for name in os.listdir(folder):
            if name.endswith(".png"):
                os.unlink(os.path.join(folder, name))

    rows = []
    for i, (raw, product) in enumerate(LINES, start=1):
        a = copy(raw, os.path.join(ITEMS, "emoji%d_1.png" % i))
        b = copy(product, os.path.join(ITEMS, "emoji%d_2.png" % i))
        rows.append("| %d | %s (`%s`, U+%s) | %s (`%s`, U+%s) |" % (
            i, a["name"].lower(), raw, a["unified"], b["name"].lower(), product, b["unified"]))
    events = []
    for name, short, use in EVENT_ITEMS:
        e = copy(short, os.path.join(ITEMS, name + ".png"))
        events.append("| `%s.png` | %s (`%s`, U+%s) | %s |" % (name, e["name"].lower(), short, e["unified"], use))
    icons = []
    for name, short, use in ICON_FILES:
        e = copy(short, os.path.join(ICONS, name + ".png"))
        icons.append("| `%s.png` | %s (`%s`, U+%s) | %s |" % (name, e["name"].lower(), short, e["unified"], use))

    with open(os.path.join(ITEMS, "ITEMS.md"), "w", encoding="utf-8") as fh:
        fh.write("""# Item pictures

Made by `tools/make_icons.sh`: 64x64 RGBA pictures from Noto Emoji (package
`emoji-datasource-google`), Copyright Google, Apache-2.0 (see `../../LICENSES.md`).

## Production lines

`emoji{id}_1.png` is the raw item the material machine drops, `emoji{id}_2.png` the finished
product sold at the end of the line. Values rise with the line id.

| id | raw (`emoji{id}_1.png`) | product (`emoji{id}_2.png`) |
|---|---|---|
""")
        fh.write("\n".join(rows) + "\n")
        fh.write("""
## Special belt items

| File | Picture | Use |
|---|---|---|
""")
        fh.write("\n".join(events) + "\n")
        fh.write("""
## Interface icons (`../icons/`)

| File | Picture | Use |
|---|---|---|
""")
        fh.write("\n".join(icons) + "\n")


if __name__ == "__main__":
    main(sys.argv[1])
