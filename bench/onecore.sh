#!/usr/bin/env bash
# Times whole headless game processes on one core: a later launch from start-up through course 1's run to its
# evaluation (the press held from 3 s; the process stops after SECONDS of host time), each on a fresh copy of a
# data folder past its first launch. Usage:
#   bench/onecore.sh ROUNDS NAME=COMMAND [NAME=COMMAND ...]
# where COMMAND starts the game (e.g. "src/CrashCourse/bin/Release/net10.0/CrashCourse", or
# "env DOTNET_TieredPGO=0 .../CrashCourse"); CORES (default 0) is the taskset core list. Runs are interleaved, round by round; prints each process's
# real-time factor and the median per variant.
set -euo pipefail
rounds=$1; shift
seconds=${SECONDS_SIMULATED:-24}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo '[{"time": 3.0, "action": "down", "x": 0.5, "y": 0.3}]' > "$work/press.json"
first=${1#*=}
$first --headless --seconds 60 --data-dir "$work/template" 2>/dev/null
declare -A results
for ((round = 1; round <= rounds; round++)); do
  for variant in "$@"; do
    name=${variant%%=*}; command=${variant#*=}
    rm -rf "$work/run"; cp -r "$work/template" "$work/run"
    start=$(date +%s.%N)
    taskset -c "${CORES:-0}" $command --headless --seconds "$seconds" --input "$work/press.json" --data-dir "$work/run" 2>/dev/null
    end=$(date +%s.%N)
    grep -q 'CarJumpOut转为Evaluating' "$work/run/log.txt" || echo "$name: no evaluation reached" >&2
    factor=$(echo "$seconds / ($end - $start)" | bc -l)
    results[$name]+="$factor "
    printf '%s round %d: %.1fx real time\n' "$name" "$round" "$factor"
  done
done
for variant in "$@"; do
  name=${variant%%=*}
  median=$(printf '%s\n' ${results[$name]} | sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}')
  printf '%-24s median %.1fx real time over %d processes\n' "$name" "$median" "$rounds"
done
