#!/usr/bin/env bash
# Plays the real game in a window under Xvfb with the autopilot and closes it as a desktop would:
# the close button (the window manager's delete request), and the display going away (a logout
# or a crashed desktop). After each, the store must open, pass its integrity check and hold at
# least what it held just before the close; the log must end with the closing lines.
# Needs Xvfb, xdotool and python3. Usage: tools/window-close.sh [rounds] [path/to/Quenby.dll]
set -uo pipefail
cd "$(dirname "$0")/.."
ROUNDS=${1:-3}
GAME=${2:-src/Game/bin/Debug/net10.0/Quenby.dll}
WORK=$(mktemp -d /tmp/quenby-window.XXXXXX)
trap 'rm -rf "$WORK"' EXIT
failed=0

# Asks the window to close the way a window manager's close button does (WM_DELETE_WINDOW).
close_window() {
  python3 - "$1" <<'EOF'
import ctypes, sys
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
x.XFlush.argtypes = [ctypes.c_void_p]
class ClientMessage(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                ("format", ctypes.c_int), ("data", ctypes.c_long * 5)]
class Event(ctypes.Union):
    _fields_ = [("client", ClientMessage), ("pad", ctypes.c_long * 24)]
d = x.XOpenDisplay(None)
window = int(sys.argv[1])
e = Event()
e.client.type = 33  # ClientMessage
e.client.window = window
e.client.message_type = x.XInternAtom(d, b"WM_PROTOCOLS", 0)
e.client.format = 32
e.client.data[0] = x.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
x.XSendEvent(d, window, 0, 0, ctypes.byref(e))
x.XFlush(d)
EOF
}

# The record under "Quenby" (python's sqlite3 reads the committed state beside the running game).
record() {
  python3 - "$1" <<'EOF'
import sqlite3, sys, json
c = sqlite3.connect("file:" + sys.argv[1] + "?mode=ro", uri=True)
assert c.execute("PRAGMA integrity_check").fetchone()[0] == "ok", "integrity check failed"
row = c.execute("SELECT value FROM entries WHERE key = 'Quenby'").fetchone()
r = json.loads(row[0]) if row else {}
print(r.get("OutLevel", 0), r.get("Coin", 0))
EOF
}

check() { # label data before-record code expected-code
  local after; after=$(record "$2/store.db") || { echo "$1: store FAILED to open or check"; failed=1; return; }
  read -r lb cb <<<"$3"; read -r la ca <<<"$after"
  local verdict=ok
  if [ "$4" != "$5" ] || [ "$la" -lt "$lb" ] || [ "$ca" -lt "$cb" ]; then verdict=LOST; failed=1; fi
  printf '%-14s round %s: exit %s, before close level %s coins %s, after level %s coins %s: %s\n' "$1" "$round" "$4" "$lb" "$cb" "$la" "$ca" "$verdict"
}

for round in $(seq 1 "$ROUNDS"); do
  for how in "close button" "display lost"; do
    display=$((60 + RANDOM % 30))
    Xvfb ":$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
    xvfb=$!
    sleep 1
    data="$WORK/$round-${how// /-}"
    DISPLAY=":$display" dotnet "$GAME" --dev --autoplay --data "$data" >"$data.out" 2>&1 &
    game=$!
    sleep $((15 + RANDOM % 15))
    before=$(record "$data/store.db")
    if [ "$how" = "close button" ]; then
      window=$(DISPLAY=":$display" xdotool search --name '^Quenby$' | head -1)
      DISPLAY=":$display" close_window "$window"
      expected=0
    else
      kill -TERM $xvfb
      expected=1
    fi
    for _ in $(seq 1 100); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
    kill -0 $game 2>/dev/null && { echo "$how: the game did not close"; kill -9 $game; failed=1; }
    wait $game; code=$?
    check "$how" "$data" "$before" "$code" "$expected"
    [ -e "$data/store.db-wal" ] && [ -s "$data/store.db-wal" ] && echo "    (a write-ahead log is left; the next open replays it)"
    [ "$how" = "display lost" ] && { grep -q "The display went away" "$data/quenby.log" && echo "    log: the display went away, closing" || { echo "    log lacks the closing line"; failed=1; }; }
    kill $xvfb 2>/dev/null; wait $xvfb 2>/dev/null
  done
done
[ $failed = 0 ] && echo "window closes: 0 lost" || echo "SOME CLOSES LOST PROGRESS OR FAILED"
exit $failed
