#!/usr/bin/env bash
# Resident memory that grew between two copies of /proc/PID/smaps, by mapping (anonymous maps by
# start address, files by name), largest growth first, in kB.
#
#   tools/soak/smaps-diff.sh BEFORE AFTER [LINES]
set -euo pipefail
[ $# -ge 2 ] || { echo "usage: $0 BEFORE AFTER [LINES]" >&2; exit 2; }
awk '
  FNR == 1 { file++ }
  /^[0-9a-f]+-[0-9a-f]+ / { split($1, r, "-"); key = (NF >= 6) ? $6 : "anon@" r[1] " (" $2 ")"; size[key] = $1; next }
  /^Rss:/ { rss[file, key] += $2; keys[key] = 1 }
  END {
    for (k in keys) {
      d = rss[2, k] - rss[1, k]; total += d
      if (d != 0) printf "%+8d %8d %s\n", d, rss[2, k], k
    }
    printf "%+8d %8s total\n", total, "" > "/dev/stderr"
  }' "$1" "$2" | sort -rn | head -n "${3:-25}"
