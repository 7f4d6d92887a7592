#!/bin/sh
# Installs the game in this folder for the current user, or removes it again:
#   sh install.sh            copies this folder to ~/.local/lib/chipfall, puts chipfall on the
#                            PATH (~/.local/bin) and the game in the desktop's menu
#   sh install.sh --remove   takes all of that away again; the player's progress is left alone
set -eu

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/chipfall
bin=$HOME/.local/bin/chipfall
entry=$share/applications/chipfall.desktop

refresh_menu() {
    if command -v update-desktop-database > /dev/null 2>&1; then
        update-desktop-database -q "$share/applications" 2> /dev/null || true
    fi
}

if [ "${1:-}" = "--remove" ]; then
    # only what this script made: a link elsewhere or a folder it did not fill is left as it is
    if [ -L "$bin" ] && [ "$(readlink "$bin")" = "$lib/Chipfall" ]; then rm -f "$bin"; fi
    if [ -f "$entry" ] && grep -q "^Exec=\"$lib/Chipfall\"" "$entry"; then rm -f "$entry"; fi
    if [ -f "$lib/Chipfall" ] && [ -f "$lib/install.sh" ]; then rm -rf "$lib"; fi
    refresh_menu
    echo "Chipfall is removed. Your progress is still in $share/chipfall (delete that folder to forget it)."
    exit 0
fi
if [ -n "${1:-}" ]; then
    echo "usage: sh install.sh [--remove]" >&2
    exit 2
fi
[ -x "$here/Chipfall" ] || { echo "install.sh: no Chipfall in $here; run the copy in the published folder" >&2; exit 1; }

if [ "$here" != "$lib" ]; then
    mkdir -p "$(dirname "$lib")"
    rm -rf "$lib.new"
    cp -R "$here" "$lib.new"
    rm -rf "$lib"
    mv "$lib.new" "$lib"
fi
mkdir -p "$(dirname "$bin")" "$share/applications"
ln -sfn "$lib/Chipfall" "$bin"
# the published entry, with this install's own paths
sed -e "s|^Exec=.*|Exec=\"$lib/Chipfall\"|" -e "s|^Icon=.*|Icon=$lib/chipfall.png|" "$lib/chipfall.desktop" > "$entry.new"
mv "$entry.new" "$entry"
refresh_menu
echo "Chipfall is installed: in the desktop's menu, or run chipfall ($bin)."
echo "Remove it with: sh $lib/install.sh --remove"
