#!/usr/bin/env bash
# Builds the archives players download into dist/, one per platform:
#   CaseRoll-<version>-linux-x64.tar.gz   the game, server/, icon, menu entry and install.sh
#   CaseRoll-<version>-win-x64.zip        the game and server/
#   CaseRoll-<version>-osx-arm64.zip      CaseRoll.app (unsigned)
#   CaseRoll-<version>-osx-x64.zip        CaseRoll.app (unsigned)
# Usage: tools/package.sh [RID ...]   (default: all four). Needs the .NET SDK, tar, gzip, zip, file and curl.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd -P)
packaging=$repo/tools/packaging
source "$packaging/minimums.sh"

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for tool in dotnet tar gzip zip file curl; do
    command -v "$tool" >/dev/null || { echo "package: $tool is missing" >&2; exit 1; }
done

version=$(dotnet msbuild src/CaseRoll.App -getProperty:Version)
[ -n "$version" ] || { echo "package: no version in the build" >&2; exit 1; }
# Archives made from the same commit come out the same: file times are the commit's.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
work=$(mktemp -d "${TMPDIR:-/tmp}/caseroll-package.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p dist

publish() { # project rid folder [extra msbuild options...]
    local project=$1 rid=$2 out=$3
    shift 3
    dotnet publish "$project" -c Release -r "$rid" -o "$out" --artifacts-path "$work/build" -nologo -v quiet "$@" >"$work/publish.log" 2>&1 \
        || { cat "$work/publish.log" >&2; echo "package: publishing $project for $rid failed" >&2; exit 1; }
}

le32() { printf "$(printf '\\x%02x\\x%02x\\x%02x\\x%02x' $(($1 & 255)) $((($1 >> 8) & 255)) $((($1 >> 16) & 255)) $((($1 >> 24) & 255)))"; }
be32() { printf "$(printf '\\x%02x\\x%02x\\x%02x\\x%02x' $((($1 >> 24) & 255)) $((($1 >> 16) & 255)) $((($1 >> 8) & 255)) $(($1 & 255)))"; }

# The icon is the game's 256-pixel logo; Windows and macOS take it wrapped as .ico and .icns (PNG inside both).
logo=$repo/assets/Ui/logo.png
logo_size=$(stat -c %s "$logo")
{ printf '\0\0\1\0\1\0\0\0\0\0\1\0\40\0'; le32 "$logo_size"; le32 22; cat "$logo"; } >"$work/caseroll.ico"
{ printf 'icns'; be32 $((16 + logo_size)); printf 'ic08'; be32 $((8 + logo_size)); cat "$logo"; } >"$work/CaseRoll.icns"

# The standalone server: its own self-contained publish, with its settings beside it.
server() { # rid folder
    publish src/CaseRoll.Server "$1" "$2"
    if [ -f src/CaseRoll.Server/appsettings.json ] && [ ! -f "$2/appsettings.json" ]; then
        echo "package: the server's appsettings.json is not in its $1 publish" >&2; exit 1
    fi
    rm -f "$2"/*.pdb "$2"/*.xml
}

# In the tar the server's runtime files are hard links to the game's own copies, byte for byte the same:
# unpacked, server/ is a complete program, and the download carries one runtime instead of two.
share_runtime() { # game-folder server-folder
    local file name linked=0
    for file in "$2"/*; do
        name=$(basename "$file")
        if [ -f "$file" ] && [ -f "$1/$name" ] && cmp -s "$file" "$1/$name"; then
            ln -f "$1/$name" "$file"
            linked=$((linked + 1))
        fi
    done
    echo "    server/: $linked files shared with the game"
}

# The shipped server answers the version check with its setting; it must be the version the game reports.
if [ -f src/CaseRoll.Server/appsettings.json ]; then
    shipped=$(sed -n 's/^ *"Version": *"\([^"]*\)".*/\1/p' src/CaseRoll.Server/appsettings.json | head -1)
    if [ -n "$shipped" ] && [ "$shipped" != "$version" ]; then
        echo "package: the server's appsettings.json says version $shipped, the build is $version" >&2; exit 1
    fi
fi

# The packed server must answer the game: started from its folder, asked for its health and version.
check_server() { # folder
    local port=$((20000 + RANDOM % 20000)) pid answer=""
    (cd "$1" && exec ./CaseRoll.Server --urls "http://127.0.0.1:$port" --Database "$work/check.db" >"$work/server.log" 2>&1) &
    pid=$!
    for _ in $(seq 1 100); do
        answer=$(curl -sf -X POST "http://127.0.0.1:$port/db/version5.php" 2>/dev/null) && break
        sleep 0.1
    done
    curl -sf "http://127.0.0.1:$port/health" >/dev/null || answer=""
    kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
    [ "$answer" = "$version" ] || { cat "$work/server.log" >&2; echo "package: the packed server answered version '$answer'" >&2; exit 1; }
}

# What the native libraries are, as a check that each archive carries its own platform's.
natives() { # folder pattern...
    local dir=$1 lib
    shift
    for lib in "$@"; do
        [ -f "$dir/$lib" ] || { echo "package: $lib is missing from $dir" >&2; exit 1; }
        printf '    %-28s %s\n' "$lib" "$(file -b "$dir/$lib" | cut -c1-70)"
    done
}

pack_tar() { # folder-name
    tar --sort=name --mtime="@$stamp" --owner=0 --group=0 --numeric-owner -C "$work/stage" -cf - "$1" | gzip -9n >"dist/$1.tar.gz"
}

pack_zip() { # folder-or-bundle zip-name
    find "$work/stage/$1" -exec touch -h -d "@$stamp" {} +
    rm -f "dist/$2.zip"
    (cd "$work/stage" && zip -qrX9y "$repo/dist/$2.zip" "$1")
}

for rid in "${rids[@]}"; do
    name=CaseRoll-$version-$rid
    stage=$work/stage/$name
    rm -rf "$work/stage"
    mkdir -p "$work/stage"
    echo "== $name"
    case $rid in
        linux-x64)
            publish src/CaseRoll.App "$rid" "$stage"
            server "$rid" "$stage/server"
            cp "$logo" "$stage/caseroll.png"
            cp "$packaging/caseroll.desktop" "$stage/"
            install -m 755 "$packaging/install.sh" "$stage/install.sh"
            share_runtime "$stage" "$stage/server"
            check_server "$stage/server"
            natives "$stage" libraylib.so libe_sqlite3.so libcoreclr.so
            glibc=$(glibc_minimum "$stage"/*.so "$stage/CaseRoll")
            echo "    needs glibc $glibc or newer"
            grep -q "glibc $glibc or newer" README.md || { echo "package: the README must say the Linux build needs glibc $glibc or newer" >&2; exit 1; }
            natives "$stage/server" libe_sqlite3.so
            pack_tar "$name"
            out=dist/$name.tar.gz
            ;;
        win-x64)
            publish src/CaseRoll.App "$rid" "$stage" "-p:ApplicationIcon=$work/caseroll.ico"
            server "$rid" "$stage/server"
            natives "$stage" CaseRoll.exe raylib.dll e_sqlite3.dll coreclr.dll
            natives "$stage/server" CaseRoll.Server.exe e_sqlite3.dll
            pack_zip "$name" "$name"
            out=dist/$name.zip
            ;;
        osx-arm64 | osx-x64)
            bundle=$work/stage/CaseRoll.app
            publish src/CaseRoll.App "$rid" "$bundle/Contents/MacOS"
            mkdir -p "$bundle/Contents/Resources"
            mv "$bundle/Contents/MacOS/assets" "$bundle/Contents/Resources/assets"
            cp "$work/CaseRoll.icns" "$bundle/Contents/Resources/CaseRoll.icns"
            # The oldest macOS the app claims is the newest any of its native parts asks for.
            macos=$(macos_minimum "$bundle/Contents/MacOS"/*.dylib "$bundle/Contents/MacOS/CaseRoll")
            [ -n "$macos" ] || { echo "package: no minimum macOS found in the $rid build" >&2; exit 1; }
            echo "    needs macOS $macos or newer"
            grep -q "macOS $macos or newer" README.md || { echo "package: the README must say the Mac builds need macOS $macos or newer" >&2; exit 1; }
            sed -e "s/@VERSION@/$version/g" -e "s/@MACOS@/$macos/g" "$packaging/Info.plist" >"$bundle/Contents/Info.plist"
            natives "$bundle/Contents/MacOS" CaseRoll libraylib.dylib libe_sqlite3.dylib libcoreclr.dylib
            pack_zip CaseRoll.app "$name"
            out=dist/$name.zip
            ;;
        *)
            echo "package: no archive is made for $rid" >&2
            exit 1
            ;;
    esac
    echo "    $out: $(du -m "$out" | cut -f1) MB ($(stat -c %s "$out") bytes)"
done
