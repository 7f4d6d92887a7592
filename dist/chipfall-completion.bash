# Bash completion for the game's executables, from their own parser: source this file, or copy it
# to ~/.local/share/bash-completion/completions/Chipfall (and .../Chipfall.Tools).
_chipfall_complete() {
    local IFS=$'\n'
    COMPREPLY=($("$1" "[suggest:${COMP_POINT}]" "${COMP_LINE}" 2>/dev/null))
}
complete -o default -F _chipfall_complete Chipfall Chipfall.Tools chipfall
