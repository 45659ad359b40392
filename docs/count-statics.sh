#!/bin/bash
# Counts the reach of the game's global services and the mutable statics of the engine and the
# game. Run from the repository root: docs/count-statics.sh
g='src/Game'; e='src/Engine'
files() { grep -rlP "$1" $g src/Desktop --include=*.cs | grep -vP "$2" | wc -l; }
echo "files reaching Core.*:                 $(files '(?<![\w.])Core\.[A-Z]' '/game/Core\.')"
echo "files reaching Ui.*:                   $(files '(?<![\w.])Ui\.[A-Z]' '/ui/shell/Ui\.')"
echo "files reaching SpawnManager.Instance:  $(files 'SpawnManager\.Instance' '^$')"
echo "files reaching EntityManager statics:  $(files '(?<![\w.])EntityManager\.[A-Z]' '/EntityManager\.cs$')"
# Mutable statics: static fields, auto-properties with a setter and events (not const, not
# readonly), and static readonly collections. A file "registers" when it hands a reset to World
# (MutableStaticsTests judges member by member whether a reset puts each back).
ms() {
  { grep -rnP '^\s*(?:(?:public|private|internal|protected|new)\s+)*static\s+(?!readonly\b|class\b|partial\b|extern\b|void\b|implicit\b|explicit\b|async\b)(?:volatile\s+)?(?:event\s+)?[\w<>\[\]?,. ()]+?\s+\w+\s*(?:=(?!>)|;|\{\s*get;\s*(?:private\s+|internal\s+|protected\s+)?set;)' "$@" --include=*.cs \
      | grep -vP '\bconst\b|static\s+[\w<>\[\]?,. ]+\s+\w+\s*\(|\{\s*get;\s*\}|=>|\w+\s*<[\w, ]+>\s*\('
    grep -rnP '^\s*(?:(?:public|private|internal|protected)\s+)*static\s+readonly\s+(?:List|Dictionary|HashSet|Queue|Stack|ConcurrentDictionary|ConcurrentQueue|SortedDictionary|SortedSet|LinkedList)<' "$@" --include=*.cs; }
}
# A partial class registers once for all its files (Name.cs, Name.Topic.cs, anywhere under src/).
unregistered() {
  while IFS=: read -r f _; do
    local p; p=$(basename "$f" .cs); p=${p%%.*}
    find src -name "$p.cs" -o -name "$p.*.cs" | xargs grep -lq RegisterStaticReset || echo "$f"
  done
}
report() {
  local all; all=$(ms "$2" | grep -P "$3" | grep -vP "$4")
  printf '%-40s %4d  (in files with no world reset: %d)\n' "$1" "$(grep -c . <<<"$all")" "$(unregistered <<<"$all" | grep -c .)"
}
report "mutable statics, engine:" $e '.' '^$'
report "mutable statics, game outside battle/:" $g '.' '^src/Game/battle/'
report "mutable statics, game battle/:" $g '^src/Game/battle/' '^$'
report "mutable statics, protocol (no engine):" src/Protocol '.' '^$'
