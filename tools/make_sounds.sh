#!/usr/bin/env bash
# Synthesises the game's sound effects and music loop with sox into src/Game/assets/sounds/.
# Needs: apt-get install sox libsox-fmt-all
# Every sox call takes -R (repeatable), so a re-run gives byte-identical files.
set -euo pipefail
cd "$(dirname "$0")/.."
OUT=src/Game/assets/sounds
mkdir -p "$OUT"
T=$(mktemp -d)
trap 'rm -rf "$T"' EXIT

SR=44100
S() { sox -R "$@"; }

# Hz of a note number (MIDI numbering, 69 = A4 = 440 Hz).
hz() { awk -v n="$1" 'BEGIN { printf "%.3f", 440 * 2 ^ ((n - 69) / 12) }'; }

ogg() { # ogg <in.wav> <name> <quality>
  S "$1" -C "$3" "$OUT/$2.ogg"
}

# ---------------------------------------------------------------- effects

# buttonClick: 25 ms, a bright tap falling in pitch.
S -n -r $SR -c 1 "$T/click.wav" synth 0.025 sine 2400:900 fade q 0.001 0.025 0.018 gain -4
ogg "$T/click.wav" buttonClick 4

# pengzhuang: light belt tick (filtered noise burst over a short high knock).
S -n -r $SR -c 1 "$T/t1a.wav" synth 0.035 pinknoise fade q 0.001 0.035 0.03 sinc 1200-4200 gain -6
S -n -r $SR -c 1 "$T/t1b.wav" synth 0.035 sine 1650 fade q 0.001 0.035 0.032 gain -10
S -m "$T/t1a.wav" "$T/t1b.wav" "$T/tick1.wav" gain -n -3
ogg "$T/tick1.wav" pengzhuang 4

# thunder: a lower, rounder thump, distinct from the tick above.
S -n -r $SR -c 1 "$T/t2a.wav" synth 0.07 sine 220:90 fade q 0.002 0.07 0.06
S -n -r $SR -c 1 "$T/t2b.wav" synth 0.03 brownnoise fade q 0.001 0.03 0.028 lowpass 900 gain -6
S -m "$T/t2a.wav" "$T/t2b.wav" "$T/tick2.wav" gain -n -3
ogg "$T/tick2.wav" thunder 4

# getGold: coin of a sale, two quick bright notes.
S -n -r $SR -c 1 "$T/c1.wav" synth 0.07 square "$(hz 83)" sine "$(hz 83)" gain -12 fade q 0.002 0.07 0.01 lowpass 5000
S -n -r $SR -c 1 "$T/c2.wav" synth 0.32 square "$(hz 88)" sine "$(hz 88)" gain -12 fade q 0.002 0.32 0.28 lowpass 5000
S "$T/c1.wav" "$T/c2.wav" "$T/coin.wav" gain -n -2
ogg "$T/coin.wav" getGold 4

# scoreRoll: level-up arpeggio rising over a major chord.
parts=()
for n in 72 76 79 84; do
  S -n -r $SR -c 1 "$T/a$n.wav" synth 0.09 triangle "$(hz $n)" fade q 0.003 0.09 0.02 gain -6
  parts+=("$T/a$n.wav")
done
S -n -r $SR -c 1 "$T/a_end.wav" synth 0.5 triangle "$(hz 88)" triangle "$(hz 84)" fade q 0.003 0.5 0.45 gain -8
S "${parts[@]}" "$T/a_end.wav" "$T/arp.wav" reverb 30 gain -n -2
ogg "$T/arp.wav" scoreRoll 4

# dogEat: unlock fanfare, short-short-long brass-like chord.
chord() { # chord <out> <dur> <notes...>
  local out=$1 dur=$2; shift 2
  local args=()
  for n in "$@"; do args+=(sawtooth "$(hz "$n")"); done
  S -n -r $SR -c 1 "$out" synth "$dur" "${args[@]}" gain -14 fade q 0.01 "$dur" "$(awk -v d="$dur" 'BEGIN{print d*0.6}')" lowpass 2200
}
chord "$T/f1.wav" 0.12 67 72 76
S -n -r $SR -c 1 "$T/gap.wav" trim 0 0.04
chord "$T/f2.wav" 0.12 67 72 76
chord "$T/f3.wav" 0.7 72 76 79 84
S "$T/f1.wav" "$T/gap.wav" "$T/f2.wav" "$T/gap.wav" "$T/f3.wav" "$T/fanfare.wav" reverb 35 gain -n -2
ogg "$T/fanfare.wav" dogEat 4

# huishou: reward chime, two bell tones (fundamental plus an inharmonic partial).
bell() { # bell <out> <note> <dur>
  local f; f=$(hz "$2")
  S -n -r $SR -c 1 "$1" synth "$3" sine "$f" sine "$(awk -v f="$f" 'BEGIN{print f*2.76}')" \
    fade q 0.002 "$3" "$(awk -v d="$3" 'BEGIN{print d*0.95}')" gain -8
}
bell "$T/b1.wav" 88 0.9
bell "$T/b2.wav" 95 0.9
S "$T/b2.wav" "$T/b2d.wav" pad 0.12
S -m "$T/b1.wav" "$T/b2d.wav" "$T/chime.wav" reverb 40 gain -n -2
ogg "$T/chime.wav" huishou 4

# fashe: an event appears, a rising double blip.
S -n -r $SR -c 1 "$T/e1.wav" synth 0.09 sine 600:1300 fade q 0.003 0.09 0.03 gain -4
S -n -r $SR -c 1 "$T/e2.wav" synth 0.14 sine 900:1800 fade q 0.003 0.14 0.09 gain -4
S "$T/e1.wav" "$T/e2.wav" "$T/blip.wav" gain -n -2
ogg "$T/blip.wav" fashe 4

# timeDown: countdown tick.
S -n -r $SR -c 1 "$T/td.wav" synth 0.07 sine 1000 sine 2000 fade q 0.002 0.07 0.05 gain -n -4
ogg "$T/td.wav" timeDown 4

# ---------------------------------------------------------------- music loop
# 96 beats per minute, 4/4: one bar is 2.5 s; 32 bars make an 80 s loop. The chord cycle is
# C - Am - F - G; sections add an arpeggio and a melody. Every note ends inside its bar, and the
# reverb is run over two copies of the loop with the second copy kept, so the seam is clean.
MSR=22050
BEAT=0.625
BAR=2.5
CHORDS=("48 55 60 64 67" "45 52 57 60 64" "41 48 53 57 60" "43 50 55 59 62")
# Melody per 8-bar phrase (one note per beat, 0 = rest), used in bars 17-24.
MELODY=(76 0 74 72  72 0 0 0   69 0 72 74  76 0 0 0   77 0 76 74  72 0 74 0   74 0 72 71  67 0 0 0
        76 0 79 76  74 0 72 0  72 0 69 72  76 0 74 0   77 0 81 77  76 0 72 0   74 0 76 74  72 0 0 0)

tone() { # tone <out> <note> <dur> <gain dB> <kind>
  local f; f=$(hz "$2")
  case $5 in
    pluck) S -n -r $MSR -c 1 "$1" synth "$3" pluck "$f" fade q 0.005 "$3" "$(awk -v d="$3" 'BEGIN{print d*0.7}')" gain "$4" ;;
    bass)  S -n -r $MSR -c 1 "$1" synth "$3" sine "$f" sine "$(awk -v f="$f" 'BEGIN{print f*2}')" \
             fade q 0.01 "$3" "$(awk -v d="$3" 'BEGIN{print d*0.6}')" gain "$4" ;;
    bell)  S -n -r $MSR -c 1 "$1" synth "$3" sine "$f" triangle "$(awk -v f="$f" 'BEGIN{print f*2}')" \
             fade q 0.01 "$3" "$(awk -v d="$3" 'BEGIN{print d*0.8}')" gain "$4" ;;
  esac
}

bars=()
for bar in $(seq 0 31); do
  c=(${CHORDS[$((bar % 4))]})
  section=$((bar / 8))
  inputs=()
  k=0
  add() { # add <file> <start seconds>
    S "$1" "$T/m_${bar}_$k.wav" pad "$2"
    inputs+=(-v 1 "$T/m_${bar}_$k.wav")
    k=$((k + 1))
  }
  tone "$T/bass1.wav" "$((c[0] - 12))" 1.2 -9 bass
  add "$T/bass1.wav" 0
  tone "$T/bass2.wav" "$((c[0] - 12))" 1.2 -11 bass
  add "$T/bass2.wav" 1.25
  for i in 1 2 3; do
    tone "$T/ch$i.wav" "${c[$i]}" 2.3 -13 pluck
    add "$T/ch$i.wav" "$(awk -v i="$i" 'BEGIN{print (i-1)*0.03}')"
  done
  if [ $section -eq 1 ] || [ $section -eq 3 ]; then
    pattern=(1 2 3 4 3 2 4 3)
    [ $section -eq 3 ] && pattern=(2 3 4 3 2 3 4 2)
    for s in $(seq 0 7); do
      n=$((c[${pattern[$s]}] + 12))
      tone "$T/arp$s.wav" "$n" 0.3 -17 pluck
      add "$T/arp$s.wav" "$(awk -v s="$s" -v b="$BEAT" 'BEGIN{print s*b/2}')"
    done
  fi
  if [ $section -eq 2 ]; then
    for s in 0 1 2 3; do
      n=${MELODY[$(((bar - 16) * 4 + s))]}
      [ "$n" -eq 0 ] && continue
      tone "$T/mel$s.wav" "$n" 0.6 -12 bell
      add "$T/mel$s.wav" "$(awk -v s="$s" -v b="$BEAT" 'BEGIN{print s*b}')"
    done
  fi
  S -V1 -m "${inputs[@]}" "$T/bar$bar.wav" pad 0 $BAR trim 0 $BAR
  bars+=("$T/bar$bar.wav")
done
S "${bars[@]}" "$T/loop.wav"
S "$T/loop.wav" "$T/loop.wav" "$T/loop2.wav" gain -n -6 reverb 45 50 80 gain -n -3
S "$T/loop2.wav" "$T/bgm.wav" trim 80 80 channels 1
ogg "$T/bgm.wav" bgm 1

for f in "$OUT"/*.ogg; do
  printf '%8d  %s  %ss\n' "$(stat -c %s "$f")" "$(basename "$f")" "$(soxi -D "$f")"
done
