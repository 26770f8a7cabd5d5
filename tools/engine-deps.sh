#!/bin/bash
# For each engine folder, the other engine folders its code names: "using Engine.X", "Engine.X." and "X." qualified
# names, and the Desktop and Headless hosts' types named bare.
cd "${1:-$(dirname "$0")/../src/Engine}"
folders="Content Physics Rendering Audio UI Input Storage Ads Desktop Headless"
for d in Core $folders; do
  [ -d "$d" ] || continue
  deps=""
  for f in $folders; do
    [ "$f" = "$d" ] && continue
    if grep -rqE "(^using Engine\.$f\b|[^A-Za-z0-9_.]Engine\.$f\.|[^A-Za-z0-9_.]$f\.[A-Z])" "$d" --include=*.cs; then deps="$deps $f"; fi
  done
  # types of the hosts named without a namespace
  grep -rqE "\b(DesktopHost|HostGame|HeadlessHost|DrawContext|IDrawPass|DesktopAudioBackend)\b" "$d" --include=*.cs && \
    [ "$d" != Desktop ] && [ "$d" != Headless ] && deps="$deps (host types)"
  echo "$d ->${deps:- Core only}"
done
