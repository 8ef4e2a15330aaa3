#!/usr/bin/env bash
# Runs every test. A fresh Debian machine has only the .NET SDK: the window tests also need Xvfb,
# xauth and Mesa's software GL, so install whichever is missing first (through sudo when not root).
# Extra arguments go to `dotnet test`, e.g. ./test.sh --filter SmokeTests
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libgl1 libgl1-mesa-dri)

fail() {
  echo "test.sh: $1" >&2
  echo "test.sh: install them by hand (Debian: apt-get install -y --no-install-recommends ${packages[*]}), then run ./test.sh again" >&2
  exit 1
}

missing=()
if command -v dpkg-query >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
else
  command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
  command -v xauth >/dev/null 2>&1 || missing+=(xauth)
  if [ ${#missing[@]} -gt 0 ]; then fail "missing ${missing[*]}, and this is not a Debian machine"; fi
fi

if [ ${#missing[@]} -gt 0 ]; then
  echo "test.sh: the window tests need ${missing[*]}; installing" >&2
  command -v apt-get >/dev/null 2>&1 || fail "missing ${missing[*]}, and apt-get is not available"
  as_root=()
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || fail "missing ${missing[*]}; installing needs root, and sudo is not available"
    as_root=(sudo)
  fi
  export DEBIAN_FRONTEND=noninteractive
  "${as_root[@]}" apt-get update -qq || fail "apt-get update failed"
  "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || fail "apt-get install ${missing[*]} failed"
fi

exec dotnet test Jigsaw.slnx "$@"
