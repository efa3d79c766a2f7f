#!/usr/bin/env bash
# Every benchmark of the real window in one run: the idle CPU of the start screen against a bare window, then the
# frame benchmark (engine and yardstick taking turns) of start, ui-gallery, ui-kit, periphery and windows. Prints each
# report in full, then the markdown tables that docs/performance.md quotes.
#
#   bench/window-bench.sh [FRAMES] [--msaa on|off]    FRAMES of each loop per scene, 300 unless given
#
# Runs under xvfb-run when there is no display. Takes about three minutes at 300 frames.
set -euo pipefail
cd "$(dirname "$0")/.."

frames=300
if [[ $# -gt 0 && $1 != --* ]]; then
  frames=$1
  shift
fi

if [[ ! $frames =~ ^[1-9][0-9]*$ ]]; then
  echo "usage: $0 [FRAMES] [--msaa on|off]" >&2
  exit 2
fi

run=(dotnet run -c Release --project src/Game.Desktop -- --bench-all "$frames" "$@")
if [[ -z ${DISPLAY:-} && -z ${WAYLAND_DISPLAY:-} ]]; then
  run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}")
fi

exec "${run[@]}"
