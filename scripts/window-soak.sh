#!/usr/bin/env bash
# The windowed soak: the bot plays MATCHES matches (MATCH_SECONDS each) in a real window (under
# xvfb-run when there is no display). After every match the game hands freed memory back and logs its
# working set; this prints those and fails when the second half of the run still grows by more than
# LIMIT_KB per match on average.
# Usage: scripts/window-soak.sh [MATCHES] [MATCH_SECONDS] [LIMIT_KB]
set -euo pipefail
cd "$(dirname "$0")/.."
matches="${1:-12}"; seconds="${2:-5}"; limit="${3:-150}"
dotnet build src/Nerimo -c Release -v quiet -nologo >/dev/null
data="$(mktemp -d)"; log="$(mktemp)"
trap 'rm -rf "$data" "$log"' EXIT
run=(dotnet src/Nerimo/bin/Release/net10.0/nerimo.dll --autoplay --matches "$matches" --match-time "$seconds" --seed 7 --data-dir "$data")
if [ -z "${DISPLAY:-}" ]; then xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" >"$log" 2>&1; else "${run[@]}" >"$log" 2>&1; fi
mapfile -t mb < <(grep -o 'memory released after the match; working set [0-9]* MB' "$log" | grep -o '[0-9]* MB' | cut -d' ' -f1)
echo "working set after each match (MB): ${mb[*]}"
n=${#mb[@]}
if [ "$n" -lt 4 ]; then echo "only $n matches finished"; exit 1; fi
half=$((n / 2))
growth_kb=$(( (mb[n-1] - mb[half-1]) * 1024 / (n - half) ))
echo "growth over the second half: ${growth_kb} KB per match (limit ${limit})"
[ "$growth_kb" -le "$limit" ]
