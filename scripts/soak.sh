#!/usr/bin/env bash
# The long soak: 1,000 bot-played matches (5 s each) in one headless process; prints the scene's census
# after the first and the last match and the best-score checks, exits non-zero on any difference.
# Usage: scripts/soak.sh [MATCHES] [MATCH_SECONDS] [SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Nerimo.Benchmarks -c Release -v quiet -nologo >/dev/null
exec dotnet bench/Nerimo.Benchmarks/bin/Release/net10.0/Nerimo.Benchmarks.dll --soak "${1:-1000}" "${2:-5}" "${3:-7}"
