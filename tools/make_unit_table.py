#!/usr/bin/env python3
"""Writes the unit table: one suffix per group of three digits.

Entry 0 (below a thousand) is empty, then K, M, B, T, then two-letter codes aa, ab, ...
A gold amount has at most 675 digits (225 groups), so 226 entries cover every amount.
Column 0 labels the row with the power of ten it starts at; the game reads column 1 only.
Usage: tools/make_unit_table.py > src/Game/assets/Android/Unit.assetbundle
"""
import string
import sys

units = ["", "K", "M", "B", "T"]
units += [a + b for a in string.ascii_lowercase for b in string.ascii_lowercase]
units = units[:226]

out = sys.stdout
out.write("label\tunit\n")
for i, u in enumerate(units):
    out.write(f"1e{3 * i}\t{u}\n")
