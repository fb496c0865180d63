#!/bin/bash
# Measures the settings' volumes as they reach the sound device: for each level (dB) given (default 0, -20
# and -80), a fresh data folder gets MainMusicParam and SFXXVOL set to it, `drillborne soundcheck` plays the
# menu music, the run music and effects from it, and tools/measure_audio.py records a PulseAudio null sink
# and prints the levels of each part.
#   tools/measure_volumes.sh [BINARY] [DB ...]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
bin=${1:-$here/../src/Drillborne.Desktop/bin/Release/net10.0/drillborne}
shift || true
levels=("$@")
[ ${#levels[@]} -gt 0 ] || levels=(0 -20 -80)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for db in "${levels[@]}"; do
  data="$work/data$db"
  "$bin" --headless --quit-after 0.1 --data-dir "$data" >/dev/null
  # Floats are stored as the bits of a 32-bit IEEE float, type 1.
  python3 - "$data/prefs.db" "$db" <<'PY'
import sqlite3, struct, sys
bits = struct.unpack("<i", struct.pack("<f", float(sys.argv[2])))[0]
with sqlite3.connect(sys.argv[1]) as db:
    for key in ("MainMusicParam", "SFXXVOL"):
        db.execute("insert or replace into prefs(key, type, value) values (?, 1, ?)", (key, bits))
PY
  echo "== music and effects at $db dB"
  # The recording starts about a second into the check: the parts run 0-8, 8-16 and 16-24 s of the check.
  python3 "$here/measure_audio.py" play --out "$work/rec$db.raw" --seconds 25 \
    --span menu-music=3-6.5 --span run-music=10-14 --span effects=16-22 -- "$bin" soundcheck --data-dir "$data" \
    | grep -E "^(whole|menu|run|effects)"
done
