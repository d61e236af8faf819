#!/usr/bin/env bash
# Installs what the tests need on a fresh Debian machine, builds the release archive
# (scripts/package.sh), runs every test, then checks the code is format-clean.
# Window tests start their own virtual display (Xvfb) and draw with Mesa's software renderer.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libegl-mesa0 >/dev/null 2>&1 || need+=(libegl-mesa0)
dpkg -s libasound2 >/dev/null 2>&1 || need+=(libasound2)
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing: ${need[*]}"
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}"
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH): https://dotnet.microsoft.com/download" >&2
  exit 1
fi

dotnet build Busway.slnx -c Release -nologo -v quiet

# The release archive is built once here and handed to the release test, which unpacks,
# installs and runs it (run on its own, that test builds the archive itself).
archive=$(./scripts/package.sh | tail -n 1)
export BUSWAY_RELEASE_ARCHIVE="$archive"
echo "Release archive: $archive"

dotnet test Busway.slnx -c Release --no-build -nologo "$@"

# The tree stays format-clean: `dotnet format Busway.slnx` fixes what this reports.
if ! dotnet format Busway.slnx --verify-no-changes; then
  echo "The code is not format-clean: run 'dotnet format Busway.slnx' and commit the result." >&2
  exit 1
fi
