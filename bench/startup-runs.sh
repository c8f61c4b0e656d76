#!/usr/bin/env bash
# The start-up figures of N runs of the Release game (`--measure-startup`, a fresh data folder each run),
# one line a run. Usage: bench/startup-runs.sh [N] [GAME_DLL]   (build first: dotnet build -c Release game)
set -uo pipefail
cd "$(dirname "$0")/.."
n=${1:-3}; dll=${2:-game/bin/Release/net10.0/CakeGame.dll}
for i in $(seq 1 "$n"); do
  data=$(mktemp -d)
  # A run that has not ended in two minutes is stopped (its figures, printed by then, are kept).
  out=$(CAKEGAME_DATA_DIR=$data ALSOFT_DRIVERS=null timeout -k 5 120 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dll" --measure-startup 2>&1)
  rm -rf "$data"
  load=$(cut -d' ' -f1 /proc/loadavg)
  ff=$(sed -n 's/^first frame: \([0-9]*\) ms.*boot screen.s first frame \([0-9]*\) ms.*/\1 \2/p' <<<"$out")
  hub=$(sed -n 's/^hub interactive: .*late by \(-\?[0-9]*\) ms; longest frame inside the curtain \([0-9]*\) ms.*/\1 \2/p' <<<"$out")
  visits=$(sed -n 's/^first visit of \([A-Za-z]*\): \([0-9]*\) ms.*/\1=\2/p' <<<"$out" | tr '\n' ' ')
  peak=$(sed -n 's/^peak memory (RSS): \([0-9]*\) MB.*/\1/p' <<<"$out")
  read -r backdrop boot <<<"$ff"; read -r late longest <<<"$hub"
  echo "run $i (load $load): backdrop ${backdrop:-?} ms, boot screen ${boot:-?} ms, hub late ${late:-?} ms, longest curtain frame ${longest:-?} ms, peak ${peak:-?} MB; first visits: $visits"
done
