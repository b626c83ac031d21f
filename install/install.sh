#!/usr/bin/env bash
# Installs Slowshot for the current user, in the user's XDG folders:
#   the game            $PREFIX/lib/slowshot/        (the executable, the native libraries beside it, its content folder)
#   the command         $PREFIX/bin/slowshot         (a link to the executable)
#   the desktop entry   $XDG_DATA_HOME/applications/org.slowshot.Slowshot.desktop
#   the icons           $XDG_DATA_HOME/icons/hicolor/SIZExSIZE/apps/slowshot.png (drawn by the game itself)
#   the metadata        $XDG_DATA_HOME/metainfo/org.slowshot.Slowshot.metainfo.xml
# PREFIX is ~/.local unless set; XDG_DATA_HOME is ~/.local/share unless set. The profile, settings, logs and
# screenshots are never touched, by installing or by --uninstall.
#
#   install/install.sh [PUBLISHED_FOLDER]   install a build made by dotnet publish (made here when omitted)
#   install/install.sh --uninstall          remove what an install placed
set -euo pipefail
cd "$(dirname "$0")/.."

PREFIX="${PREFIX:-$HOME/.local}"
data_home="${XDG_DATA_HOME:-}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
app_dir="$PREFIX/lib/slowshot"
bin_link="$PREFIX/bin/slowshot"
app_id="org.slowshot.Slowshot"
desktop_file="$data_home/applications/$app_id.desktop"
metainfo_file="$data_home/metainfo/$app_id.metainfo.xml"
icon_theme="$data_home/icons/hicolor"

refresh_caches() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icon_theme" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  if [ -x "$app_dir/slowshot" ]; then
    for f in "$icon_theme"/*/apps/slowshot.png; do [ -e "$f" ] && rm -f "$f"; done
  fi
  rm -f "$desktop_file" "$metainfo_file"
  if [ -L "$bin_link" ]; then rm -f "$bin_link"; fi
  rm -rf "$app_dir"
  refresh_caches
  echo "Slowshot removed (the profile, settings, logs and screenshots are kept)."
  exit 0
fi

published="${1:-}"
if [ -z "$published" ]; then
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) echo "No published build for $(uname -m); publish one and pass its folder." >&2; exit 1 ;;
  esac
  published="dist/$rid"
  if ! command -v clang >/dev/null 2>&1; then
    echo "Publishing compiles the game ahead of time into a native executable, which needs clang (sudo apt-get install clang)." >&2
    exit 1
  fi
  echo "Publishing a native build to $published"
  dotnet publish src/Slowshot.Desktop -c Release -r "$rid" -o "$published"
fi
if [ ! -x "$published/slowshot" ] || [ ! -d "$published/content" ]; then
  echo "'$published' does not hold a published game (the slowshot executable and its content folder)." >&2
  exit 1
fi

# A fresh copy of the game: nothing of an older version is left beside it.
mkdir -p "$PREFIX/lib" "$PREFIX/bin"
staging="$(mktemp -d "$PREFIX/lib/.slowshot-install.XXXXXX")"
cp -R "$published/slowshot" "$published/content" "$staging/"
# The window and database libraries the executable loads from its own folder.
for lib in "$published"/*.so "$published"/*.so.*; do
  if [ -e "$lib" ]; then cp "$lib" "$staging/"; fi
done
rm -rf "$app_dir"
mv "$staging" "$app_dir"
chmod 755 "$app_dir"
ln -sfn "$app_dir/slowshot" "$bin_link"

"$app_dir/slowshot" --write-icons "$icon_theme" >/dev/null
version="$("$app_dir/slowshot" --version)"

mkdir -p "$(dirname "$desktop_file")" "$(dirname "$metainfo_file")"
# The entry runs the installed executable by its full path, so it works whether or not ~/.local/bin is on PATH.
sed "s|@EXEC@|\"$app_dir/slowshot\"|" install/$app_id.desktop > "$desktop_file"
sed "s|@VERSION@|$version|" install/$app_id.metainfo.xml > "$metainfo_file"
refresh_caches

echo "Slowshot $version installed:"
echo "  $bin_link -> $app_dir/slowshot"
echo "  $desktop_file"
echo "  $icon_theme/{16..512}/apps/slowshot.png"
echo "  $metainfo_file"
case ":$PATH:" in *":$PREFIX/bin:"*) ;; *) echo "Add $PREFIX/bin to PATH to start it as 'slowshot'." ;; esac
