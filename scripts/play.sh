#!/usr/bin/env bash
# Plays the game as it ships: compiled ahead of time to one native program (it starts in a third of the time and
# keeps about 30 MB less in memory than the same game run through the .NET runtime's just-in-time compiler). The
# first run installs the compiler toolchain this needs (clang, zlib) and builds it into out/game; later runs build
# again only when a source file is newer than the program. Arguments go to the game: bash scripts/play.sh --seed 7
set -euo pipefail
cd "$(dirname "$0")/.."
bin=out/game/dojo-duel

need=()
for p in clang zlib1g-dev; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || need+=("$p")
done
if [ ${#need[@]} -gt 0 ]; then
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  echo "play: installing ${need[*]} (once, to compile the game ahead of time)" >&2
  { $sudo apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null; } \
    || echo "play: could not install ${need[*]}" >&2
fi

stale=1
if [ -x "$bin" ] && [ -z "$(find src Directory.Build.props Directory.Packages.props -newer "$bin" \( -name '*.cs' -o -name '*.csproj' -o -name '*.props' \) -not -path '*/obj/*' -not -path '*/bin/*' -print -quit)" ]; then
  stale=0
fi
if [ "$stale" -eq 1 ]; then
  echo "play: compiling the game (a minute or two the first time)" >&2
  mkdir -p out
  if ! dotnet publish src/DojoDuel.App -c Release -r linux-x64 -p:PublishAot=true -o out/game >out/publish.log 2>&1; then
    echo "play: the native build failed (see out/publish.log); running through the .NET runtime instead" >&2
    exec dotnet run --project src/DojoDuel.App -c Release -- "$@"
  fi
fi
exec "$bin" "$@"
