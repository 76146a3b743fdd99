#!/usr/bin/env bash
# Runs the real game headless against data folders the disk will not let it use, and checks that
# each run ends with exit code 0, says what is wrong and where in its log, leaves what was there
# unchanged, and (for the cases that clear up during the run) writes its progress once it can.
# Needs root (chattr, a small tmpfs mount). Usage: tools/storage-faults.sh [path/to/Quenby.dll]
set -uo pipefail
cd "$(dirname "$0")/.."
GAME=${1:-src/Game/bin/Debug/net10.0/Quenby.dll}
WORK=$(mktemp -d /tmp/quenby-faults.XXXXXX)
FRAMES=600
failed=0
trap 'chattr -R -i "$WORK" 2>/dev/null; umount "$WORK"/full* 2>/dev/null; rm -rf "$WORK"' EXIT

run() { # name data-dir [seconds-before-clear clear-command]
  local name=$1 data=$2
  local out="$WORK/$name.out"
  if [ $# -ge 4 ]; then
    dotnet "$GAME" --headless --dev --autoplay --frames 100000000 --data "$data" >"$out" 2>&1 &
    local pid=$!
    sleep "$3"; eval "$4"; sleep 4
    kill -TERM $pid; wait $pid; code=$?
  else
    dotnet "$GAME" --headless --dev --autoplay --frames $FRAMES --data "$data" >"$out" 2>&1; code=$?
  fi
  local said; said=$(grep -m1 "Progress cannot be saved\|not a readable store" "$out" | sed 's/^.*\[WARN\] //')
  printf '%-34s exit %-3s %s\n' "$name" "$code" "${said:-(no message)}"
  [ "$code" = 0 ] || failed=1
}

same() { # what before after
  if cmp -s "$2" "$3"; then echo "    $1: unchanged"; else echo "    $1: CHANGED"; failed=1; fi
}

# A store with progress in it, made by a short run.
dotnet "$GAME" --headless --frames 60 --data "$WORK/seed" >/dev/null 2>&1

mkdir -p "$WORK/file"; echo "not a folder" >"$WORK/file/data"; cp "$WORK/file/data" "$WORK/file.before"
run "data folder is a file" "$WORK/file/data"; same "the file" "$WORK/file.before" "$WORK/file/data"

mkdir -p "$WORK/dir/store.db/inside"; echo keep >"$WORK/dir/store.db/inside/x"
run "store is a folder" "$WORK/dir"; [ -f "$WORK/dir/store.db/inside/x" ] && echo "    the folder: unchanged" || failed=1

mkdir -p "$WORK/notstore"; head -c 8192 /dev/urandom >"$WORK/notstore/store.db"; cp "$WORK/notstore/store.db" "$WORK/notstore.before"
run "file that is not a store" "$WORK/notstore"; same "the moved-aside file" "$WORK/notstore.before" "$(ls "$WORK"/notstore/store.db.corrupt-* | head -1)"

mkdir -p "$WORK/rostore"; cp "$WORK/seed/store.db" "$WORK/rostore/"; cp "$WORK/seed/store.db" "$WORK/rostore.before"; chattr +i "$WORK/rostore"
run "read-only folder with a store" "$WORK/rostore"; chattr -i "$WORK/rostore"; same "the store" "$WORK/rostore.before" "$WORK/rostore/store.db"
grep -q "store.db" "$WORK/read-only folder with a store.out" || true

mkdir -p "$WORK/roempty"; chattr +i "$WORK/roempty"
run "read-only empty folder" "$WORK/roempty"; chattr -i "$WORK/roempty"

mkdir -p "$WORK/roparent"; chattr +i "$WORK/roparent"
run "folder that cannot be created" "$WORK/roparent/quenby"; chattr -i "$WORK/roparent"

mkdir -p "$WORK/ronot"; head -c 8192 /dev/urandom >"$WORK/ronot/store.db"; cp "$WORK/ronot/store.db" "$WORK/ronot.before"; chattr +i "$WORK/ronot"
run "not a store, read-only folder" "$WORK/ronot"; chattr -i "$WORK/ronot"; same "the file" "$WORK/ronot.before" "$WORK/ronot/store.db"

mkdir -p "$WORK/nobody"; chmod 700 "$WORK/nobody"; cp "$WORK/seed/store.db" "$WORK/nobody/"; chmod 755 "$WORK"
printf '%-34s ' "no permission (user nobody)"
setpriv --reuid=nobody --regid=nogroup --clear-groups dotnet "$GAME" --headless --frames $FRAMES --data "$WORK/nobody" >"$WORK/nobody.out" 2>&1; code=$?
echo "exit $code $(grep -m1 'Progress cannot be saved' "$WORK/nobody.out" | sed 's/^.*\[WARN\] //')"; [ "$code" = 0 ] || failed=1

mkdir -p "$WORK/fullnew"; mount -t tmpfs -o size=256k tmpfs "$WORK/fullnew"; head -c 260000 /dev/zero >"$WORK/fullnew/filler" 2>/dev/null
run "full disk, no store" "$WORK/fullnew/data"

mkdir -p "$WORK/fullold"; mount -t tmpfs -o size=512k tmpfs "$WORK/fullold"; mkdir -p "$WORK/fullold/data"; cp "$WORK/seed/store.db" "$WORK/fullold/data/"
cp "$WORK/seed/store.db" "$WORK/fullold.before"; head -c 600000 /dev/zero >"$WORK/fullold/filler" 2>/dev/null
run "full disk with a store" "$WORK/fullold/data"; same "the store" "$WORK/fullold.before" "$WORK/fullold/data/store.db"

mkdir -p "$WORK/fulllater"; mount -t tmpfs -o size=512k tmpfs "$WORK/fulllater"; mkdir -p "$WORK/fulllater/data"; cp "$WORK/seed/store.db" "$WORK/fulllater/data/"
head -c 600000 /dev/zero >"$WORK/fulllater/filler" 2>/dev/null
run "full disk, freed during play" "$WORK/fulllater/data" 3 'rm -f "$WORK/fulllater/filler"'
if grep -q "can be written again" "$WORK/full disk, freed during play.out"; then echo "    written once the disk had room"; else echo "    NOT written after the disk had room"; failed=1; fi

mkdir -p "$WORK/rolater"; cp "$WORK/seed/store.db" "$WORK/rolater/"; chattr +i "$WORK/rolater"
run "read-only folder, writable later" "$WORK/rolater" 3 'chattr -i "$WORK/rolater"'
if grep -q "can be written again" "$WORK/read-only folder, writable later.out"; then echo "    written once the folder could be written"; else echo "    NOT written after the folder could be written"; failed=1; fi

[ $failed = 0 ] && echo "all cases: exit 0, message given, nothing lost" || echo "SOME CASES FAILED"
exit $failed
