#!/usr/bin/env bash
# The test command: builds and runs every test. The window smoke test needs a display, so
# without one the tests run inside a virtual X server (Xvfb), installed here when missing.
set -euo pipefail
cd "$(dirname "$0")"

need_packages=()
command -v xvfb-run >/dev/null 2>&1 || need_packages+=(xvfb)
for lib in libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
  dpkg -s "$lib" >/dev/null 2>&1 || need_packages+=("$lib")
done
if [ -z "${DISPLAY:-}" ] && [ ${#need_packages[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need_packages[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_packages[@]}" >/dev/null
  else
    echo "test.sh: the window tests need: ${need_packages[*]} (install them, or run with a DISPLAY)" >&2
    exit 1
  fi
fi

dotnet build HueSiege.sln -c Release -warnaserror -nologo -v quiet

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
if [ -n "${DISPLAY:-}" ]; then
  dotnet test HueSiege.sln -c Release --no-build --nologo "$@" 2>&1 | tee "$log" || status=$?
else
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test HueSiege.sln -c Release --no-build --nologo "$@" 2>&1 | tee "$log" || status=$?
fi

# One plain closing line with the totals over every test assembly.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit "$status"
