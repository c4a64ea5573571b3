# Sourced by the benchmarks that time or weigh whole processes. publish_both DIR publishes, for this machine's
# platform, the game as players get it (self-contained and compiled as its project says, as tools/package.sh does)
# into DIR/game, and bench/startup's bare raylib window the same way into DIR/bare, each built apart in DIR.
# The two programs are then DIR/game/CaseRoll and DIR/bare/MinimalWindow.
publish_both() {
  local dir=$1 rid
  rid=$(dotnet --info | awk '/RID:/ { print $2; exit }')
  dotnet publish src/CaseRoll.App -c Release -r "$rid" -o "$dir/game" --artifacts-path "$dir/build" -v q -nologo >"$dir/publish.log" 2>&1 \
    || { cat "$dir/publish.log" >&2; exit 1; }
  # The yardstick is published alike, so neither start pays for what the other is spared.
  dotnet publish bench/startup/MinimalWindow -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -o "$dir/bare" --artifacts-path "$dir/build" -v q -nologo >"$dir/publish.log" 2>&1 \
    || { cat "$dir/publish.log" >&2; exit 1; }
}
