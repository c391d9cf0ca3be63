#!/usr/bin/env bash
# Builds the archives a player downloads: the game published self-contained (no .NET needed on
# the player's machine) with its content, font, a README for players and the licence.
#
#   ./release.sh [--out DIR] [TARGET...]
#
# TARGET is linux-x64, win-x64, osx-arm64 or osx-x64 (default: all four). Archives go to
# out/release/ (or DIR): Elemorph-<version>-<target>.tar.gz, and .zip for Windows.
set -euo pipefail

root=$(cd "$(dirname "$0")" && pwd)
out="$root/out/release"
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) targets+=("$1"); shift ;;
    *) echo "release.sh: unknown target or option '$1' (targets: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || { echo "release.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/elemorph-release.XXXXXX")
trap 'rm -rf "$work"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for target in "${targets[@]}"; do
  name="Elemorph-$version-$target"
  stage="$work/$name"
  echo "release.sh: building $name"
  # Build output goes under the work folder, so a release never mixes with (or disturbs) the
  # checkout's own bin/ and obj/ folders.
  if ! dotnet restore "$root/src/Elemorph/Elemorph.csproj" -r "$target" -p:PublishReadyToRun=true \
      --artifacts-path "$work/artifacts" -nodeReuse:false; then
    echo "release.sh: could not restore the packages for $target; the .NET runtime for it comes from the NuGet registry, which must be reachable" >&2
    exit 1
  fi
  # One composite ReadyToRun image of the game and the runtime: code that spans both (the game's
  # lists and dictionaries of its own types) is compiled ahead too, which the level's first
  # frames feel.
  dotnet publish "$root/src/Elemorph/Elemorph.csproj" -c Release -r "$target" --self-contained --no-restore \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true --artifacts-path "$work/artifacts" -nodeReuse:false -o "$stage"
  cp "$root/packaging/README.txt" "$stage/README.txt"
  cp "$root/LICENSE" "$stage/LICENSE.txt"
  for needed in content/levels.json content/fonts/DejaVuSans.ttf content/fonts/LICENSE.txt; do
    [ -f "$stage/$needed" ] || { echo "release.sh: $needed is missing from the build of $target" >&2; exit 1; }
  done
  case "$target" in
    win-*)
      archive="$out/$name.zip"
      rm -f "$archive"
      if command -v zip >/dev/null 2>&1; then
        (cd "$work" && zip -qr -X "$archive" "$name")
      else
        (cd "$work" && python3 -m zipfile -c "$archive" "$name")
      fi
      ;;
    *)
      archive="$out/$name.tar.gz"
      # pigz writes the same gzip stream on every core (a tenth of the time); gzip where it is missing.
      if command -v pigz >/dev/null 2>&1; then
        tar -C "$work" --owner=0 --group=0 -I pigz -cf "$archive" "$name"
      else
        tar -C "$work" --owner=0 --group=0 -czf "$archive" "$name"
      fi
      ;;
  esac
  echo "release.sh: wrote $archive ($(du -h "$archive" | cut -f1))"
done
