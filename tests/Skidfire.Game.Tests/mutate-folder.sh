#!/bin/sh
# Mutation run over one folder of the game, from this test project's folder (or the same folder of
# another checkout of the game): mutate-folder.sh FOLDER OUTPUT_DIR [more dotnet-stryker options]
# Every other folder is excluded outright, so only FOLDER is instrumented and the rest runs at full speed.
set -e
folder=$1; out=$2; shift 2
here=$(cd "$(dirname "$0")" && pwd)
game="$PWD/../../src/Skidfire.Game"
set -- -m "**/Skidfire.Game/$folder/**/*.cs" "$@"
for d in "$game"/*/; do
    name=$(basename "$d")
    case $name in "$folder"|bin|obj) ;; *) set -- -m "!**/Skidfire.Game/$name/**/*.cs" "$@" ;; esac
done
for f in "$game"/*.cs; do set -- -m "!**/Skidfire.Game/$(basename "$f")" "$@"; done
exec nice -n 10 dotnet-stryker -f "$here/stryker-config.json" --skip-version-check -O "$out" "$@"
