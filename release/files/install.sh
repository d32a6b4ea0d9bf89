#!/bin/sh
# Puts Ridgeline in your desktop's application menu, for you alone: the menu entry and the icons
# go under ~/.local/share and point at this folder. "./install.sh --remove" takes them out again.
set -e
id=@APP_ID@
case "$0" in */*) here=$(cd "${0%/*}" && pwd) ;; *) here=$(pwd) ;; esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
sizes="@ICON_SIZES@"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/$id.png"; done
  echo "Ridgeline is no longer in your applications menu (the game folder and your saves are untouched)."
  exit 0
fi
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/$id.png" "$data/icons/hicolor/${s}x${s}/apps/"
done
mkdir -p "$data/applications" "$data/metainfo"
sed "s|^Exec=.*|Exec=\"$here/ridgeline\"|" "$here/share/applications/$id.desktop" >"$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Ridgeline is in your applications menu. Move this folder and run ./install.sh again to follow it."
