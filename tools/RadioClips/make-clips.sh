#!/bin/sh
# Speaks one controller phrase per radio key with espeak-ng and band-limits it like a radio with sox:
# mono 22.05 kHz 16-bit WAV under assets/Audio/{key}.wav. Needs the Debian packages espeak-ng and sox.
# Each clip must stay under 3.5 s (the banner waits 4 s); the script fails on a longer one.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
out=${1:-"$here/../../assets/Audio"}
phrases="$here/phrases.txt"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

command -v espeak-ng >/dev/null || { echo "espeak-ng is not installed (apt-get install espeak-ng)" >&2; exit 1; }
command -v sox >/dev/null || { echo "sox is not installed (apt-get install sox)" >&2; exit 1; }
mkdir -p "$out"

status=0
# "key|phrase" lines; blank lines and # comments are skipped.
grep -v '^[[:space:]]*\(#\|$\)' "$phrases" | while IFS='|' read -r key phrase; do
    case "$key" in
        *[!a-z0-9]*|"") echo "bad key '$key'" >&2; exit 1 ;;
    esac
    # A clipped, quick controller voice: English, a little faster and lower than the default.
    espeak-ng -v en-us+m3 -s 175 -p 40 -a 160 -w "$tmp/$key.wav" -- "$phrase"
    # Radio: 300-3000 Hz band, light overdrive and compression, a short squelch of static at both ends.
    sox -n -r 22050 -c 1 "$tmp/squelch.wav" synth 0.08 whitenoise vol 0.08
    sox "$tmp/$key.wav" -r 22050 -c 1 "$tmp/voice.wav" \
        gain -8 highpass 300 lowpass 3000 overdrive 8 compand 0.01,0.2 6:-30,-12,-6 -8 norm -2
    sox "$tmp/squelch.wav" "$tmp/voice.wav" "$tmp/squelch.wav" -b 16 "$out/$key.wav" norm -1
    length=$(soxi -D "$out/$key.wav")
    if awk -v l="$length" 'BEGIN { exit !(l >= 3.5) }'; then
        echo "$key: $length s is too long for the radio (under 3.5 s)" >&2
        exit 1
    fi
    printf '%-20s %s s\n' "$key" "$length"
done || status=$?
exit $status
