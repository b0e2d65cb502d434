#!/usr/bin/env bash
# The one test command: installs what the tests need when missing, builds with warnings as errors, runs every
# test project (the end-to-end ones under a virtual display) and ends with one line "N passed, M failed".
set -uo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1)
ldconfig -p 2>/dev/null | grep -q 'libasound.so.2' || need+=(libasound2)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need+=(libx11-6)
ldconfig -p 2>/dev/null | grep -q 'libXrandr.so.2' || need+=(libxrandr2 libxinerama1 libxcursor1 libxi6)
if [ ${#need[@]} -gt 0 ]; then
  echo "test.sh: installing ${need[*]}"
  if [ "$(id -u)" = 0 ]; then
    apt-get update -qq >/dev/null 2>&1
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null 2>&1 || echo "test.sh: apt-get failed for ${need[*]}"
  else
    echo "test.sh: run as root (or install ${need[*]}) so the window tests can run"
  fi
fi

# A null ALSA device, so the audio layer has a real device to open on a machine without a sound card.
asound="$(mktemp)"
printf '</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$asound"
if [ -e /usr/share/alsa/alsa.conf ]; then export ALSA_CONFIG_PATH="$asound"; fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# The software renderer takes a thread per core in every game the end-to-end tests start; two each keep several games
# side by side from starving one another (it changes how fast a frame is drawn, never what is drawn).
export LP_NUM_THREADS="${LP_NUM_THREADS:-2}"

echo "test.sh: building"
if ! dotnet build Vellmoor.slnx -c Release -p:TreatWarningsAsErrors=true -nologo -clp:ErrorsOnly > build.log 2>&1; then
  cat build.log
  echo "0 passed, 1 failed"
  exit 1
fi

passed=0
failed=0
results="$(mktemp -d)"
run_project() {
  local project=$1 wrapper=$2
  local log="$results/$(basename "$project").log"
  echo "test.sh: $project"
  if [ "$wrapper" = xvfb ]; then
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet test "$project" -c Release --no-build -nologo \
      --logger "console;verbosity=minimal" > "$log" 2>&1
  else
    dotnet test "$project" -c Release --no-build -nologo --logger "console;verbosity=minimal" > "$log" 2>&1
  fi
  local rc=$?
  grep -E '^(Passed|Failed)!|error|Failed [A-Za-z]' "$log" | head -n 60
  local p f
  p=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
  f=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
  [ -n "$p" ] || p=0
  [ -n "$f" ] || f=0
  if [ $rc -ne 0 ] && [ "$f" = 0 ]; then
    # The run failed without a test failing (a crash of the test host): count it as a failure.
    tail -n 40 "$log"
    f=1
  fi
  passed=$((passed + p))
  failed=$((failed + f))
}

run_project tests/Vellmoor.Engine.Tests ""
run_project tests/Vellmoor.Game.Tests ""
run_project tests/Vellmoor.EndToEnd.Tests xvfb

rm -f "$asound"
echo "$passed passed, $failed failed"
[ "$failed" = 0 ]
