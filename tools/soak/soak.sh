#!/usr/bin/env bash
# Resident memory of a long window session.
#
#   tools/soak/soak.sh [-m MINUTES] [-o DIR] [-b] [-- POPLAR ARGS...]
#
# Starts a private Xvfb, runs the game (or, with -b, the bare Raylib window) for MINUTES, and
# samples the process every 10 s: VmRSS, RssAnon, RssFile and RssShmem from /proc/PID/status, and
# the resident memory of smaps grouped by kind (the C heap, anonymous maps, GL driver and other
# libraries, the runtime's files). It writes DIR/samples.tsv, DIR/smaps-<minute>.txt at 1, 10 and 30
# minutes (and at the end), and prints the figures at 1, 10 and 30 minutes (and at the end) with the
# growth since the first minute.
#
# Without game arguments it plays level 1 with the bot and retries, again and again
# (tools/soak/level1-bot.script). POPLAR is the built executable (default: the Release build).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
minutes=10
out=""
bare=0
while getopts "m:o:b" opt; do
  case $opt in
    m) minutes=$OPTARG ;;
    o) out=$OPTARG ;;
    b) bare=1 ;;
    *) echo "usage: $0 [-m MINUTES] [-o DIR] [-b] [-- POPLAR ARGS...]" >&2; exit 2 ;;
  esac
done
shift $((OPTIND - 1))
[ "${1:-}" = "--" ] && shift
poplar=${POPLAR:-$repo/src/Poplar/bin/Release/net10.0/Poplar}
[ -x "$poplar" ] || { echo "soak: $poplar is not built (dotnet build -c Release src/Poplar)" >&2; exit 2; }
[ -n "$out" ] || out=$(mktemp -d -t poplar-soak.XXXXXX)
mkdir -p "$out"
seconds=$((minutes * 60))

if [ "$bare" = 1 ]; then
  args=(bare-window --seconds "$((seconds + 5))")
elif [ $# -gt 0 ]; then
  args=("$@")
else
  args=(--level 1 --seed 1 --settings "$out/settings.json" --script-file "$here/level1-bot.script" --seconds "$((seconds + 5))" --timings)
fi

# A display of our own: Xvfb picks a free number and writes it to the file.
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$out/display" >"$out/xvfb.log" 2>&1 &
xvfb=$!
app=""
cleanup() {
  [ -n "$app" ] && kill "$app" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
}
trap cleanup EXIT
for _ in $(seq 100); do [ -s "$out/display" ] && break; sleep 0.1; done
display=$(tr -d '[:space:]' <"$out/display")
[ -n "$display" ] || { echo "soak: Xvfb did not start (see $out/xvfb.log)" >&2; exit 1; }

DISPLAY=":$display" "$poplar" "${args[@]}" >"$out/stdout.log" 2>"$out/stderr.log" &
app=$!

kb() { awk -v k="$1:" '$1 == k { print $2 }' "/proc/$app/status" 2>/dev/null || echo 0; }

# Resident kB of smaps by kind: heap (the C heap), anon (anonymous maps: the managed heap, thread
# stacks, native allocators' arenas), gl (the GL driver: libgallium, mesa, dri, llvm), lib (other
# shared libraries), dotnet (the runtime and the game's assemblies), other.
kinds() {
  awk '
    /^[0-9a-f]+-[0-9a-f]+ / { name = (NF >= 6) ? $6 : ""; next }
    /^Rss:/ {
      k = "other"
      if (name == "[heap]") k = "heap"
      else if (name == "" || name ~ /^\[anon/ ) k = "anon"
      else if (name ~ /gallium|mesa|dri|LLVM|llvm|libGL|libEGL|libgbm|glapi|libdrm/) k = "gl"
      else if (name ~ /\.dll$|dotnet|\.so.*coreclr|libclr|System\./) k = "dotnet"
      else if (name ~ /\.so/) k = "lib"
      else if (name ~ /^\[/) k = "other"
      sum[k] += $2
    }
    END { printf "%d\t%d\t%d\t%d\t%d\t%d", sum["heap"], sum["anon"], sum["gl"], sum["lib"], sum["dotnet"], sum["other"] }
  ' "/proc/$app/smaps" 2>/dev/null || printf "0\t0\t0\t0\t0\t0"
}

printf "seconds\tVmRSS\tRssAnon\tRssFile\tRssShmem\tHeap\tAnonMaps\tGL\tLibs\tDotnet\tOther\tThreads\n" >"$out/samples.tsv"
start=$(date +%s)
declare -A snap=([60]=1 [600]=10 [1800]=30)
next=10
while kill -0 "$app" 2>/dev/null; do
  now=$(( $(date +%s) - start ))
  if [ "$now" -ge "$next" ]; then
    printf "%d\t%s\t%s\t%s\t%s\t%s\t%s\n" "$next" "$(kb VmRSS)" "$(kb RssAnon)" "$(kb RssFile)" "$(kb RssShmem)" "$(kinds)" "$(kb Threads)" >>"$out/samples.tsv"
    [ -n "${snap[$next]:-}" ] && cp "/proc/$app/smaps" "$out/smaps-${snap[$next]}.txt" 2>/dev/null || true
    next=$((next + 10))
  fi
  [ "$now" -ge "$seconds" ] && { cp "/proc/$app/smaps" "$out/smaps-end.txt" 2>/dev/null || true; break; }
  sleep 1
done
# The game ends on its own a few seconds on, printing its last --timings lines; then it is stopped.
for _ in $(seq 60); do kill -0 "$app" 2>/dev/null || break; sleep 1; done
kill "$app" 2>/dev/null || true
wait "$app" 2>/dev/null || true
app=""

# The figures at 1, 10 and 30 minutes and at the end, in MiB, with the growth since the first minute.
awk -F'\t' -v last="$seconds" '
  NR == 1 { next }
  { row[$1] = $0; final = $1 }
  END {
    printf "%-8s %9s %9s %9s %9s %9s %9s %9s\n", "minute", "VmRSS", "RssAnon", "RssFile", "[heap]", "anon", "GL", "growth"
    n = split("60 600 1800", at, " ")
    at[++n] = final
    for (i = 1; i <= n; i++) {
      t = at[i]; if (!(t in row)) continue
      if (i == n && (t == 60 || t == 600 || t == 1800)) continue
      split(row[t], v, "\t")
      if (t == 60) base = v[2]
      printf "%-8s %9.1f %9.1f %9.1f %9.1f %9.1f %9.1f %+9.1f\n", t / 60, v[2] / 1024, v[3] / 1024, v[4] / 1024, v[6] / 1024, v[7] / 1024, v[8] / 1024, (v[2] - base) / 1024
    }
  }' "$out/samples.tsv" | tee "$out/summary.txt"
echo "soak: samples in $out/samples.tsv" >&2
# The managed heap the game reported at the same minutes (its --timings lines).
grep -E "timings: at (1|10|30) min,|timings: managed heap|timings: memory given back" "$out/stderr.log" | tee -a "$out/summary.txt" || true
