#!/usr/bin/env bash
# Seeded whole matches, each seed played twice in separate processes, six processes at a time (so
# the two runs of a seed usually run side by side): every per-match line, digest included, must be
# the same in both runs. Wall time and memory are taken out of the lines before comparing.
# usage: bench/determinism-sweep.sh [SEEDS] [MATCHES]      (default 20 seeds, 3 matches each)
set -uo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-20}; matches=${2:-3}
dotnet build -c Release src/Skidfire.Desktop >/dev/null || exit 1
out=$(mktemp -d -t skidfire-sweep-XXXX)
export DLL="$PWD/src/Skidfire.Desktop/bin/Release/net10.0/Skidfire.Desktop.dll" OUT="$out" MATCHES="$matches"
run() {
  local d; d=$(mktemp -d -t skidfire-sweep-data-XXXX)
  dotnet "$DLL" --headless --autoplay --matches "$MATCHES" --seed "$1" --data-dir "$d" 2>/dev/null \
    | grep -E '^match ' | sed -E 's/; memory [0-9.]+ MB//; s/ in [0-9.]+ (ms|s)//; s/ \([0-9]+x\)//' > "$OUT/s$1.r$2"
  rm -rf "$d"
}
export -f run
for s in $(seq 1 "$seeds"); do echo "$s 1"; echo "$s 2"; done | xargs -P 6 -n 2 bash -c 'run $0 $1'
same=0
for s in $(seq 1 "$seeds"); do
  if [ -s "$out/s$s.r1" ] && cmp -s "$out/s$s.r1" "$out/s$s.r2"; then same=$((same + 1)); else echo "seed $s: the runs differ"; diff "$out/s$s.r1" "$out/s$s.r2" | head -4; fi
done
echo "identical pairs: $same / $seeds ($matches matches each)"
rm -rf "$out"
[ "$same" -eq "$seeds" ]
