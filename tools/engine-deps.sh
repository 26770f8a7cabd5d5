#!/bin/bash
# For each engine folder, the other engine folders its code names, and files whose namespace is not their folder's.
# A folder is named by "using Engine.X", "Engine.X." and "X." qualified names; Input's types live in namespace Engine
# (Engine.Input is the game's static helper), so Input is named by the names of the types it declares. The hosts'
# types named by any other folder show as "(host types)". Comment lines are not read.
# The allowed graph: Core <- {Content Physics Rendering Audio UI Input Storage Ads} <- {Desktop Headless}.
cd "${1:-$(dirname "$0")/../src/Engine}" || exit 1
folders="Content Physics Rendering Audio UI Input Storage Ads Desktop Headless"
code() { find "$1" -name '*.cs' -print0 | xargs -0 cat 2>/dev/null | grep -vE '^\s*//'; }
declared() {
  find "$@" -name '*.cs' -print0 | xargs -0 grep -hoE \
    "^\s*(public|internal)( (static|sealed|abstract|readonly|partial|unsafe))* (class|interface|struct|enum|record( struct| class)?) [A-Z][A-Za-z0-9_]*" |
    awk '{print $NF}' | sort -u | paste -sd'|'
}
input_types=$(declared Input)
host_types=$(declared Desktop Headless)
for d in Core $folders; do
  [ -d "$d" ] || continue
  deps=""
  for f in $folders; do
    [ "$f" = "$d" ] && continue
    if [ "$f" = Input ]; then pattern="\b($input_types)\b"
    else pattern="(^using Engine\.$f\b|[^A-Za-z0-9_.]Engine\.$f\.|[^A-Za-z0-9_.]$f\.[A-Z])"; fi
    code "$d" | grep -qE "$pattern" && deps="$deps $f"
  done
  if [ "$d" != Desktop ] && [ "$d" != Headless ] && code "$d" | grep -qE "\b($host_types)\b"; then deps="$deps (host types)"; fi
  echo "$d ->${deps:- Core only}"
done
# Namespaces follow folders, so that a type of one folder cannot hide in another's namespace.
for d in Core $folders; do [ -d "$d" ] && find "$d" -name '*.cs'; done | sort | while read -r file; do
  folder=${file%%/*}
  ns=$(grep -m1 -oE '^namespace [A-Za-z0-9_.]+' "$file" | cut -d' ' -f2)
  case "$folder" in
    Core | Input) expected='^Engine$' ;;
    *) expected="^Engine\\.$folder(\\.|\$)" ;;
  esac
  [[ "$ns" =~ $expected ]] || echo "$file: namespace ${ns:-none}, not its folder's"
done
