#!/bin/sh
# Installs Squishbox for this user, from the folder this script was unpacked with: the game in
# $XDG_DATA_HOME/squishbox (default ~/.local/share/squishbox), a `squishbox` command in ~/.local/bin, the menu entry
# and the icons of every size. `./install.sh --uninstall` removes all of it again (your progress stays, and so do your
# own toys in $XDG_DATA_HOME/squishbox/toys: only the files this script put there are removed).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
app="$data/squishbox"
bin="$HOME/.local/bin"
sizes="16 24 32 48 64 128 256 512"

# Only what this script puts into the game's folder is ever removed from it.
remove_game() { rm -rf "$app/squishbox" "$app/libraylib.so" "$app/assets"; }

if [ "${1:-}" = "--uninstall" ]; then
    remove_game
    rmdir "$app" 2>/dev/null || true
    rm -f "$bin/squishbox" "$data/applications/squishbox.desktop"
    for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/squishbox.png"; done
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
    echo "Squishbox removed."
    exit 0
fi

remove_game
mkdir -p "$app" "$bin" "$data/applications"
cp -R "$here/squishbox" "$here/libraylib.so" "$here/assets" "$app/"
ln -sf "$app/squishbox" "$bin/squishbox"
for s in $sizes; do
    mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
    cp "$here/assets/icons/squishbox-$s.png" "$data/icons/hicolor/${s}x${s}/apps/squishbox.png"
done
sed "s|^Exec=.*|Exec=\"$app/squishbox\"|" "$here/squishbox.desktop" > "$data/applications/squishbox.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Squishbox installed in $app; start it from the menu or with: squishbox"
