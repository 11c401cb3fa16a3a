#!/bin/sh
# Mutation run over one or more folders of the game, from this test project's folder (or the same folder
# of another checkout of the game): mutate-folder.sh FOLDER[,FOLDER...] OUTPUT_DIR [more dotnet-stryker options]
# Every other folder is excluded outright, so only the named folders' mutants are tested. Several folders
# in one run share the run's first stage (the whole project is rebuilt and instrumented every time).
# Leave out single files with more options, e.g. -m '!**/Skidfire.Game/Results/RivalNames.cs'.
set -e
folders=$1; out=$2; shift 2
here=$(cd "$(dirname "$0")" && pwd)
game="$PWD/../../src/Skidfire.Game"
listed() { case ",$folders," in *",$1,"*) return 0 ;; *) return 1 ;; esac; }
for folder in $(echo "$folders" | tr ',' ' '); do
    [ -d "$game/$folder" ] || { echo "mutate-folder.sh: no folder $game/$folder" >&2; exit 2; }
    set -- -m "**/Skidfire.Game/$folder/**/*.cs" "$@"
done
for d in "$game"/*/; do
    name=$(basename "$d")
    case $name in bin|obj) continue ;; esac
    listed "$name" || set -- -m "!**/Skidfire.Game/$name/**/*.cs" "$@"
done
for f in "$game"/*.cs; do set -- -m "!**/Skidfire.Game/$(basename "$f")" "$@"; done
exec nice -n 10 dotnet-stryker -f "$here/stryker-config.json" --skip-version-check -O "$out" "$@"
