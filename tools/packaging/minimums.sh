# Sourced by tools/package.sh: the oldest systems the native libraries of a build run on, read from the files.
# macos_minimum FILE...  the highest minimum macOS any 64-bit Mach-O file asks for (LC_BUILD_VERSION or
#                         LC_VERSION_MIN_MACOSX), as 15.0; files that are not Mach-O are skipped
# glibc_minimum FILE...   the highest GNU C library version any file asks for, as 2.35

macos_minimum() {
    local file best="" minimum
    for file in "$@"; do
        minimum=$(macho_minos "$file") || continue
        if [ -z "$best" ] || [ "$(printf '%s\n%s\n' "$best" "$minimum" | sort -V | tail -1)" != "$best" ]; then best=$minimum; fi
    done
    [ -n "$best" ] && echo "$best"
}

# One file's minimum: little-endian 64-bit Mach-O, load commands after the 32-byte header.
macho_minos() {
    local file=$1 count offset cmd size version i
    [ "$(od -An -tx4 -N4 "$file" 2>/dev/null | tr -d ' ')" = feedfacf ] || return 1
    count=$(od -An -tu4 -j16 -N4 "$file" | tr -d ' ')
    offset=32
    for ((i = 0; i < count; i++)); do
        read -r cmd size < <(od -An -tu4 -j"$offset" -N8 "$file")
        case $cmd in
            50) version=$(od -An -tu4 -j$((offset + 12)) -N4 "$file" | tr -d ' ') ;; # LC_BUILD_VERSION: platform, then minos
            36) version=$(od -An -tu4 -j$((offset + 8)) -N4 "$file" | tr -d ' ') ;;  # LC_VERSION_MIN_MACOSX
            *) offset=$((offset + size)); continue ;;
        esac
        echo "$((version >> 16)).$(((version >> 8) & 255))"
        return 0
    done
    return 1
}

glibc_minimum() {
    grep -aoh 'GLIBC_2\.[0-9]*' "$@" 2>/dev/null | sed 's/GLIBC_//' | sort -uV | tail -1
}
