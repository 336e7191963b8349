#!/usr/bin/env bash
# Makes the English voice clips: data/sounds/voice/<key>.wav for every key in keys.txt, spoken from
# the key's text in data/localization/English.txt (the text typed on screen).
# Needs espeak-ng and sox (apt-get install espeak-ng sox); nothing is fetched while it runs.
# Re-running gives the same files byte for byte. Usage: tools/voices/make_voices.sh [key ...]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
table="$root/data/localization/English.txt"
out="$root/data/sounds/voice"
keys="$here/keys.txt"

voice="en-us"      # the plain English voice
rate=150           # words a minute: moderate, so a line ends about when its typing does
sample_rate=22050

for tool in espeak-ng sox; do
    command -v "$tool" >/dev/null || { echo "make_voices: $tool is missing (apt-get install espeak-ng sox)" >&2; exit 1; }
done

# The table's own rule: split at the first tab or "=", trim, the first entry of a key wins.
lookup() {
    awk -v want="$1" '
        { line = $0; sub(/\r$/, "", line)
          cut = match(line, /[\t=]/); if (!cut) next
          key = substr(line, 1, cut - 1); gsub(/^[ \t]+|[ \t]+$/, "", key)
          if (key != want) next
          value = substr(line, cut + 1); gsub(/^[ \t]+|[ \t]+$/, "", value)
          print value; found = 1; exit }
        END { exit found ? 0 : 1 }' "$table"
}

# What is said: the speaker label ("HQ:") is only shown, and a label line break is a pause.
spoken() {
    sed -E -e 's/^[A-Z][A-Z0-9 ]{0,11}:[[:space:]]*//' -e 's/\\n/, /g' <<<"$1"
}

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

wanted=("$@")
made=0
while read -r key style _; do
    [[ -z "$key" || "$key" == \#* ]] && continue
    if ((${#wanted[@]})) && [[ ! " ${wanted[*]} " == *" $key "* ]]; then
        continue
    fi
    text="$(lookup "$key")" || { echo "make_voices: $key is not in $table" >&2; exit 1; }
    espeak-ng -v "$voice" -s "$rate" -w "$work/raw.wav" -- "$(spoken "$text")"

    # Trim the silence at both ends and even out the level.
    effects=(silence 1 0.02 0.3% reverse silence 1 0.02 0.3% reverse
             compand 0.01,0.2 -70,-70,-60,-40,-20,-14,0,-8 -2 -90 0.05)
    if [[ "$style" == radio ]]; then
        # A handset: narrow band and a little grit.
        effects+=(sinc 300-3400 overdrive 6 10 sinc 250-4000)
    fi
    sox -R -D "$work/raw.wav" -b 16 -c 1 -e signed-integer "$work/speech.wav" "${effects[@]}" rate -v "$sample_rate"
    if [[ "$style" == radio ]]; then
        # A faint hiss under the words.
        length="$(soxi -D "$work/speech.wav")"
        sox -R -D -n -r "$sample_rate" -c 1 -b 16 "$work/hiss.wav" synth "$length" pinknoise sinc 500-3000 vol 0.012
        sox -R -D -m "$work/speech.wav" "$work/hiss.wav" -b 16 "$work/mix.wav"
        mv "$work/mix.wav" "$work/speech.wav"
    fi
    # Peak at -1 dBFS; short fades keep the cut ends from clicking.
    sox -R -D "$work/speech.wav" -b 16 "$work/clip.wav" norm -1 fade t 0.01 -0 0.03
    mv "$work/clip.wav" "$out/$key.wav"
    made=$((made + 1))
done <"$keys"
echo "make_voices: $made clips in $out"
