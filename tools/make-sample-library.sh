#!/usr/bin/env bash
# Makes the sample library in samples/library: four German books with covers, page pictures,
# spoken entries and content descriptions, then builds their catalogues with the content server.
#
# Needs: ImageMagick (convert), espeak-ng, lame, the DejaVu fonts, and the .NET SDK for the build.
#   apt-get update && apt-get install -y imagemagick espeak-ng lame fonts-dejavu-core
# Run from anywhere:  tools/make-sample-library.sh
# The output is deterministic (fixed seeds, no timestamps in the files), so running it again on
# the same tools gives the same bytes and the build keeps all versions.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/.." && pwd)"
lib="$repo/samples/library"
books="$lib/books"

for tool in convert espeak-ng lame dotnet; do
    command -v "$tool" >/dev/null || { echo "missing tool: $tool" >&2; exit 1; }
done

BLUE='#1F5F8B'
AMBER='#F2A93B'
PAPER='#F6F4EF'
INK='#2B2B2B'
FONTS=/usr/share/fonts/truetype/dejavu
SANS="$FONTS/DejaVuSans.ttf"
BOLD="$FONTS/DejaVuSans-Bold.ttf"
SERIF="$FONTS/DejaVuSerif.ttf"
for f in "$SANS" "$BOLD" "$SERIF"; do [ -f "$f" ] || { echo "missing font: $f" >&2; exit 1; }; done

# --- helpers ---------------------------------------------------------------------------------

# speak_lines OUT.mp3 BITRATE verse|prose "text": German speech (mono, low bitrate), said line by
# line (a prose line ends with its sentence, a verse line also at a comma, colon or semicolon),
# and OUT.srt beside it with each line's span. The text is known, so each line is spoken on its
# own and the spans are the lengths of the spoken lines, laid end to end.
speak_lines() {
    local out="$1" rate="$2" kind="$3" text="$4"
    local base="${out%.mp3}" pcm="$tmpdir/speech.raw" wav="$tmpdir/line.wav"
    local ends='[.!?]'
    [ "$kind" = verse ] && ends='[.!?,:;]'
    mkdir -p "$(dirname "$out")"
    : > "$pcm"
    : > "$base.srt"
    local n=0 start=0 end line
    while IFS= read -r line; do
        [ -n "$line" ] || continue
        n=$((n + 1))
        espeak-ng -v de -s 150 -w "$wav" "$line"
        # espeak-ng writes 22050 Hz, 16-bit mono samples after a 44-byte header.
        tail -c +45 "$wav" >> "$pcm"
        end=$(stat -c %s "$pcm")
        awk -v n="$n" -v a="$start" -v b="$end" -v t="$line" 'function tc(bytes,  ms) {
                ms = int(bytes * 1000 / 44100)
                return sprintf("%02d:%02d:%02d,%03d", ms / 3600000, (ms / 60000) % 60, (ms / 1000) % 60, ms % 1000)
            }
            BEGIN { printf "%d\n%s --> %s\n%s\n\n", n, tc(a), tc(b), t }' >> "$base.srt"
        start=$end
    done < <(printf '%s\n' "$text" | sed -E "s/($ends) +/\1\n/g")
    lame --quiet -r -s 22.05 --bitwidth 16 --signed --little-endian -m m -b "$rate" --resample 22.05 "$pcm" "$out"
}

# cover OUT.jpg "Title" "Subtitle" MOTIF: 432x648 cover in the brand colours with the title drawn.
cover() {
    local out="$1" title="$2" subtitle="$3"
    local -a motif
    eval "motif=($4)"
    mkdir -p "$(dirname "$out")"
    convert -size 432x648 "xc:$PAPER" \
        -fill "$BLUE" -draw 'rectangle 0,0 431,300' \
        -fill "$AMBER" -draw 'rectangle 0,300 431,314' \
        \( -size 372x230 -background none -fill white -font "$BOLD" -gravity center caption:"$title" \) \
        -gravity north -geometry +0+36 -composite \
        -gravity northwest -stroke "$BLUE" -strokewidth 6 -fill none "${motif[@]}" -stroke none \
        \( -size 392x60 -background none -fill "$BLUE" -font "$SANS" -gravity center caption:"$subtitle" \) \
        -gravity south -geometry +0+28 -composite \
        -strip -quality 85 "$out"
}

# page OUT.jpg W H QUALITY "page label" "heading" "body text" LEFT RIGHT BACKGROUND
# A page group picture: header band with the pages, heading, the text read aloud, page numbers.
page() {
    local out="$1" w="$2" h="$3" quality="$4" label="$5" heading="$6" body="$7" left="$8" right="$9" background="${10}"
    local s=$((w / 600))
    [ "$s" -ge 1 ] || s=1
    local band=$((70 * s)) margin=$((40 * s))
    local pt_label=$((26 * s)) pt_head=$((34 * s)) pt_num=$((22 * s))
    # Long texts get a smaller picture so that they fit on the page.
    local art_h=$((h / 3))
    [ "${#body}" -lt 300 ] || art_h=$((h / 5))
    local art_top=$((band + 130 * s)) art_bottom=$((band + 130 * s + art_h))
    mkdir -p "$(dirname "$out")"
    convert $background \
        -fill "$BLUE" -draw "rectangle 0,0 $((w - 1)),$band" \
        -fill white -font "$BOLD" -pointsize "$pt_label" -gravity northwest -annotate "+$margin+$((20 * s))" "$label" \
        -fill "$BLUE" -font "$BOLD" -pointsize "$pt_head" -annotate "+$margin+$((band + 40 * s))" "$heading" \
        -fill "$AMBER" -draw "roundrectangle $margin,$art_top $((w - margin)),$art_bottom $((18 * s)),$((18 * s))" \
        -fill "$PAPER" -draw "circle $((w / 2)),$(((art_top + art_bottom) / 2)) $((w / 2 + art_h / 3)),$(((art_top + art_bottom) / 2))" \
        -fill "$BLUE" -draw "circle $((w / 2 + art_h / 6)),$(((art_top + art_bottom) / 2 - art_h / 10)) $((w / 2 + art_h / 6 + 8 * s)),$(((art_top + art_bottom) / 2 - art_h / 10))" \
        -fill "$INK" -font "$SERIF" -pointsize $((19 * s)) -interline-spacing $((4 * s)) \
        -gravity northwest -annotate "+$margin+$((art_bottom + 30 * s))" "$(wrap "$body")" \
        -fill "$BLUE" -font "$BOLD" -pointsize "$pt_num" \
        -gravity southwest -annotate "+$margin+$((24 * s))" "$left" \
        -gravity southeast -annotate "+$margin+$((24 * s))" "$right" \
        -strip -quality "$quality" "$out"
}

# wrap "text": breaks the text at word boundaries into lines that fit the page's text column.
# (ImageMagick 6's caption: refuses texts of a few hundred characters, so lines are set here.)
wrap() { printf '%s\n' "$1" | fold -s -w 50 | sed 's/ *$//'; }

plain_paper() { echo "-size ${1}x${2} xc:#FFFFFF"; }

# A soft watercolour wash (fixed seed) for the high-resolution bird pages.
watercolour() {
    local w="$1" h="$2" seed="$3" tmp="$4"
    convert -seed "$seed" -size "$((w / 4))x$((h / 4))" plasma:'#F6F4EF-#D6E4EE' -blur 0x3 -resize "${w}x${h}!" \
        -modulate 104,60 "$tmp"
    echo "$tmp"
}

rm -rf "$books"
mkdir -p "$books"
tmpdir="$(mktemp -d)"
trap 'rm -rf "$tmpdir"' EXIT

# --- Book 1001: a picture book, plain files ----------------------------------------------------

b="$books/1001"
cover "$b/cover.jpg" "Stachelfein und der Herbstwind" "Ein Bilderbuch zum Zuhören" \
    "-draw 'ellipse 216,470 110,60 180,360' -draw 'line 120,440 100,400' -draw 'line 160,420 150,375' -draw 'line 205,412 205,365' -draw 'line 250,415 262,370' -draw 'line 292,430 312,392' -draw 'circle 320,470 326,470'"

declare -A T1=(
    [01]="Es ist ein kühler Morgen im Oktober. Der kleine Igel Stachelfein streckt seine Nase aus dem Laubhaufen und schnuppert."
    [02]="Der Herbstwind pustet durch den Garten. Rote und gelbe Blätter tanzen durch die Luft, und Stachelfein muss niesen."
    [03]="Wohin soll ich nur, fragt sich Stachelfein. Mein Laubhaufen ist fortgeweht, und bald kommt der Winter."
    [04]="Die Feldmaus Fina hat eine Idee. Hinter dem Schuppen liegt ein Stapel Holz, dort ist es trocken und still."
    [05]="Gemeinsam tragen sie Blätter und Moos zusammen. Stachelfein rollt sich hinein, das neue Bett ist weich und warm."
    [06]="Gute Nacht, Stachelfein, flüstert Fina. Draußen pfeift der Wind, doch der kleine Igel schläft schon tief und fest."
)
for k in "${!T1[@]}"; do speak_lines "$b/stachelfein_$k.mp3" 32 prose "${T1[$k]}"; done
page "$b/pagePreview_S02.jpg" 600 800 70 "Seiten 2–3" "Der Wind kommt" "${T1[01]} ${T1[02]}" 2 3 "$(plain_paper 600 800)"
page "$b/pagePreview_S04.jpg" 600 800 70 "Seiten 4–5" "Wohin mit mir?" "${T1[03]}" 4 5 "$(plain_paper 600 800)"
page "$b/pagePreview_S06.jpg" 600 800 70 "Seiten 6–7" "Fina hilft" "${T1[04]} ${T1[05]}" 6 7 "$(plain_paper 600 800)"
page "$b/pagePreview_S08.jpg" 600 800 70 "Seiten 8–9" "Gute Nacht" "${T1[06]}" 8 9 "$(plain_paper 600 800)"
cat > "$b/ContentData.xml" <<'EOF'
<?xml version="1.0" encoding="utf-8"?>
<inhalt>
  <kapitel id="Kapitel 1: Der Wind kommt">
    <dataSet id="S02">
      <kategorie id="Vorlesen" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Stachelfein erwacht</anzeigename><dateiname>stachelfein_01.mp3</dateiname></eintrag>
        <eintrag><anzeigename>Die Blätter tanzen</anzeigename><dateiname>stachelfein_02.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
    <dataSet id="S04">
      <kategorie id="Vorlesen" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Wohin mit mir?#br#Stachelfein überlegt</anzeigename><dateiname>stachelfein_03.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
  <kapitel id="Kapitel 2: Ein neues Zuhause">
    <dataSet id="S06">
      <kategorie id="Vorlesen" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Die Feldmaus hat eine Idee</anzeigename><dateiname>stachelfein_04.mp3</dateiname></eintrag>
        <eintrag><anzeigename>Ein Bett aus Laub und Moos</anzeigename><dateiname>stachelfein_05.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
    <dataSet id="S08">
      <kategorie id="Vorlesen" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Gute Nacht, Stachelfein</anzeigename><dateiname>stachelfein_06.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
</inhalt>
EOF

# --- Book 1002: a language course delivered as ZIP packages ------------------------------------
# "seiten" (description and page pictures) is declared in library.json to be extracted into the
# book folder itself; media/audio/ is not declared, so the build takes its delivery from the
# layout: the package "audio", saved in media/ and extracted into media/audio/. The entries of
# ContentData.xml name the spoken files with that path.

b="$books/1002"
cover "$b/cover.jpg" "Deutsch für unterwegs" "Sprachkurs A1 mit Hörtexten" \
    "-draw 'roundrectangle 80,340 270,420 24,24' -draw 'polygon 120,420 110,455 160,420' -draw 'roundrectangle 170,440 352,512 24,24' -draw 'polygon 310,512 322,545 286,512'"

declare -A T2=(
    [l1_hallo]="Hallo! Wie geht es dir? Danke, gut. Und dir?"
    [l1_name]="Ich heiße Anna. Ich komme aus Hamburg. Und wie heißen Sie?"
    [l1_woerter]="Guten Morgen. Guten Tag. Guten Abend. Auf Wiedersehen. Tschüss."
    [l2_fahrkarte]="Eine Fahrkarte nach München, bitte. Einfach oder hin und zurück? Hin und zurück, bitte."
    [l2_gleis]="Entschuldigung, von welchem Gleis fährt der Zug nach München? Von Gleis sieben."
    [l3_kaffee]="Ich hätte gern einen Kaffee und ein Stück Apfelkuchen, bitte."
    [l3_rechnung]="Die Rechnung, bitte. Das macht sechs Euro fünfzig. Stimmt so, danke."
)
for k in "${!T2[@]}"; do speak_lines "$b/media/audio/$k.mp3" 32 prose "${T2[$k]}"; done
page "$b/seiten/pagePreview_L1.jpg" 600 800 70 "Seiten 6–7" "Lektion 1: Begrüßung" "${T2[l1_hallo]} ${T2[l1_name]}" 6 7 "$(plain_paper 600 800)"
page "$b/seiten/pagePreview_L2.jpg" 600 800 70 "Seiten 12–13" "Lektion 2: Am Bahnhof" "${T2[l2_fahrkarte]} ${T2[l2_gleis]}" 12 13 "$(plain_paper 600 800)"
page "$b/seiten/pagePreview_L3.jpg" 600 800 70 "Seiten 18–19" "Lektion 3: Im Café" "${T2[l3_kaffee]} ${T2[l3_rechnung]}" 18 19 "$(plain_paper 600 800)"
cat > "$b/seiten/ContentData.xml" <<'EOF'
<?xml version="1.0" encoding="utf-8"?>
<inhalt>
  <kapitel id="Lektion 1: Begrüßung">
    <dataSet id="L1" seiten="6-7">
      <kategorie id="Dialog" contentType="audio" usesMediaProgressBar="true">
        <eintrag track="1"><anzeigename>Hallo, wie geht's?</anzeigename><dateiname>media/audio/l1_hallo.mp3</dateiname></eintrag>
        <eintrag track="2"><anzeigename>Ich heiße Anna.</anzeigename><dateiname>media/audio/l1_name.mp3</dateiname></eintrag>
      </kategorie>
      <kategorie id="Wörter" contentType="audio" usesMediaProgressBar="true">
        <eintrag track="3"><anzeigename>Grüße#br#zum Nachsprechen</anzeigename><dateiname>media/audio/l1_woerter.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
  <kapitel id="Lektion 2: Am Bahnhof">
    <dataSet id="L2" seiten="12-13">
      <kategorie id="Dialog" contentType="audio" usesMediaProgressBar="true">
        <eintrag track="4"><anzeigename>Eine Fahrkarte, bitte</anzeigename><dateiname>media/audio/l2_fahrkarte.mp3</dateiname></eintrag>
        <eintrag track="5"><anzeigename>Von welchem Gleis?</anzeigename><dateiname>media/audio/l2_gleis.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
  <kapitel id="Lektion 3: Im Café">
    <dataSet id="L3" seiten="18-19">
      <kategorie id="Dialog" contentType="audio" usesMediaProgressBar="true">
        <eintrag track="6"><anzeigename>Kaffee und Kuchen</anzeigename><dateiname>media/audio/l3_kaffee.mp3</dateiname></eintrag>
        <eintrag track="7"><anzeigename>Die Rechnung, bitte</anzeigename><dateiname>media/audio/l3_rechnung.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
</inhalt>
EOF

# --- Book 1003: a nature guide, large (high-resolution pages, long descriptions) ---------------

b="$books/1003"
cover "$b/cover.jpg" "Vögel in unserem Garten" "Naturführer mit Hörbeschreibungen" \
    "-draw 'ellipse 200,470 90,55 0,360' -draw 'circle 290,430 318,430' -draw 'polygon 318,425 352,432 318,440' -draw 'polygon 115,460 60,430 70,490'"

declare -A T3=(
    [amsel]="Die Amsel gehört zu den bekanntesten Vögeln in unseren Gärten. Das Männchen ist ganz schwarz und hat einen leuchtend orangegelben Schnabel. Das Weibchen ist dunkelbraun gefärbt und auf der Brust leicht gefleckt. Amseln suchen ihre Nahrung am liebsten auf dem Rasen. Sie hüpfen ein paar Schritte, halten inne und lauschen, bevor sie blitzschnell einen Regenwurm aus der Erde ziehen. Im Herbst und Winter fressen sie auch Beeren und Fallobst. Schon im Februar beginnt das Männchen zu singen. Sein melodischer, flötender Gesang ist besonders in der Abenddämmerung von Dächern und Baumspitzen zu hören. Das Nest baut die Amsel gern in dichten Hecken oder an berankten Hauswänden."
    [kohlmeise]="Die Kohlmeise ist die größte Meise in Europa und ein häufiger Gast am Futterhaus. Man erkennt sie an ihrem schwarzen Kopf mit den weißen Wangen und an der gelben Brust, über die ein schwarzer Längsstreifen läuft. Beim Männchen ist dieser Streifen breiter als beim Weibchen. Kohlmeisen sind geschickte Turner. Sie hängen kopfüber an Zweigen und picken Insekten aus der Rinde. Im Winter fressen sie gern Sonnenblumenkerne und Meisenknödel. Ihr Ruf klingt wie ein helles Zi-zi-bä, das schon an sonnigen Wintertagen zu hören ist. Kohlmeisen brüten in Baumhöhlen und nehmen auch gern Nistkästen an, wenn das Einflugloch groß genug ist."
    [rotkehlchen]="Das Rotkehlchen ist ein kleiner, rundlicher Vogel mit großen dunklen Augen. Stirn, Kehle und Brust leuchten orangerot, der Rücken ist olivbraun. Männchen und Weibchen sehen gleich aus. Rotkehlchen sind wenig scheu und begleiten oft Menschen bei der Gartenarbeit, denn beim Umgraben kommen Würmer und Larven ans Licht. Sie verteidigen ihr Revier auch im Winter und singen deshalb fast das ganze Jahr. Der Gesang ist perlend und etwas wehmütig. Oft beginnt das Rotkehlchen schon vor Sonnenaufgang zu singen und hört erst spät am Abend auf. Sein Nest versteckt es gut in Bodennähe, zwischen Wurzeln, im Efeu oder in einem Mauerloch."
    [buchfink]="Der Buchfink ist einer der häufigsten Vögel in Deutschland. Das Männchen trägt im Frühjahr ein prächtiges Kleid mit blaugrauem Scheitel, rotbrauner Brust und zwei weißen Flügelbinden. Das Weibchen ist schlichter graubraun gefärbt, zeigt aber ebenfalls die weißen Binden. Buchfinken suchen ihre Nahrung meist am Boden. Sie fressen Samen und Knospen, im Sommer füttern sie ihre Jungen vor allem mit Insekten. Der Gesang des Männchens ist ein schmetternder Triller, der am Ende mit einem kräftigen Schnörkel abschließt. Das Nest ist ein kunstvoller kleiner Napf aus Moos und Flechten, der so gut getarnt ist, dass man ihn in der Astgabel kaum erkennt."
    [spatz]="Der Haussperling, auch Spatz genannt, lebt seit Jahrtausenden in der Nähe des Menschen. Das Männchen hat einen grauen Scheitel, braune Kopfseiten und einen schwarzen Kehlfleck. Das Weibchen ist unauffällig graubraun. Spatzen sind gesellige Vögel. Sie leben in Gruppen, nehmen gemeinsam Staubbäder und tschilpen laut in Hecken und Sträuchern. Sie fressen vor allem Sämereien, ihre Jungen ziehen sie jedoch mit Insekten groß. In vielen Städten ist der Spatz seltener geworden, weil es an Nischen an Gebäuden und an insektenreichen Flächen fehlt. Mit dichten Hecken, einer wilden Ecke im Garten und einem Koloniekasten am Haus kann man den Spatzen helfen."
    [buntspecht]="Der Buntspecht ist der häufigste Specht in unseren Gärten und Parks. Er ist schwarz und weiß gemustert und hat rote Unterschwanzdecken. Das Männchen erkennt man an einem kleinen roten Fleck am Hinterkopf. Mit seinem kräftigen Schnabel hämmert der Buntspecht Höhlen in morsche Stämme und sucht unter der Rinde nach Käferlarven. Im Winter frisst er auch Nüsse und Samen von Nadelbäumen, die er in Spalten klemmt, um sie aufzuhacken. Im Frühjahr trommelt er mit schnellen Schlägen auf trockene Äste. Dieses Trommeln ist weit zu hören und dient, wie bei anderen Vögeln der Gesang, dazu, das Revier zu markieren und ein Weibchen anzulocken."
)
for k in "${!T3[@]}"; do speak_lines "$b/vogel_$k.mp3" 48 prose "${T3[$k]}"; done
bird_page() {
    local set="$1" label="$2" heading="$3" body="$4" left="$5" right="$6" seed="$7"
    local bg
    bg="$(watercolour 1200 1600 "$seed" "$tmpdir/wash_$set.png")"
    page "$b/pagePreview_$set.jpg" 1200 1600 92 "$label" "$heading" "$body" "$left" "$right" "$bg"
}
bird_page V01 "Seiten 8–9" "Die Amsel" "${T3[amsel]}" 8 9 11
bird_page V02 "Seiten 10–11" "Kohlmeise und Rotkehlchen" "${T3[kohlmeise]}" 10 11 12
bird_page V03 "Seiten 14–15" "Der Buchfink" "${T3[buchfink]}" 14 15 13
bird_page V04 "Seiten 16–17" "Spatz und Buntspecht" "${T3[spatz]}" 16 17 14
cat > "$b/ContentData.xml" <<'EOF'
<?xml version="1.0" encoding="utf-8"?>
<inhalt>
  <kapitel id="Am Futterhaus">
    <dataSet id="V01">
      <kategorie id="Beschreibung" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Die Amsel</anzeigename><dateiname>vogel_amsel.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
    <dataSet id="V02">
      <kategorie id="Beschreibung" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Die Kohlmeise</anzeigename><dateiname>vogel_kohlmeise.mp3</dateiname></eintrag>
        <eintrag><anzeigename>Das Rotkehlchen</anzeigename><dateiname>vogel_rotkehlchen.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
  <kapitel id="In Hecke und Baum">
    <dataSet id="V03">
      <kategorie id="Beschreibung" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Der Buchfink</anzeigename><dateiname>vogel_buchfink.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
    <dataSet id="V04">
      <kategorie id="Beschreibung" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Der Haussperling#br#(Spatz)</anzeigename><dateiname>vogel_spatz.mp3</dateiname></eintrag>
        <eintrag><anzeigename>Der Buntspecht</anzeigename><dateiname>vogel_buntspecht.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
</inhalt>
EOF

# --- Book 1004: poems through the year, small ---------------------------------------------------

b="$books/1004"
cover "$b/cover.jpg" "Gedichte durch das Jahr" "Vier Jahreszeiten zum Hören" \
    "-draw 'circle 150,420 150,380' -draw 'circle 282,420 282,380' -draw 'circle 150,530 150,490' -draw 'circle 282,530 282,490'"

declare -A T4=(
    [fruehling]="Die Sonne weckt das erste Grün, am Zaun die Krokusse schon blühn. Die Amsel singt vom Apfelbaum: Der Winter war ein langer Traum."
    [sommer]="Der Himmel blau, das Korn steht hoch, die Bienen summen emsig noch. Am Abend glüht der See wie Gold, der Sommer ist uns lange hold."
    [herbst]="Der Wind fegt bunte Blätter fort, die Schwalben ziehn an fernen Ort. Im Keller duften Birn und Most, bald kommt der erste Morgenfrost."
    [winter]="Der Schnee deckt leise Feld und Haus, die Kinder ziehn mit Schlitten aus. Am Fenster blüht die Eisblume sacht, die Kerze leuchtet durch die Nacht."
)
for k in "${!T4[@]}"; do speak_lines "$b/gedicht_$k.mp3" 32 verse "${T4[$k]}"; done
page "$b/pagePreview_G01.jpg" 600 800 70 "Seite 3" "Frühling" "${T4[fruehling]}" 3 "" "$(plain_paper 600 800)"
page "$b/pagePreview_G02.jpg" 600 800 70 "Seite 5" "Sommer" "${T4[sommer]}" "" 5 "$(plain_paper 600 800)"
page "$b/pagePreview_G03.jpg" 600 800 70 "Seite 7" "Herbst" "${T4[herbst]}" "" 7 "$(plain_paper 600 800)"
page "$b/pagePreview_G04.jpg" 600 800 70 "Seite 9" "Winter" "${T4[winter]}" "" 9 "$(plain_paper 600 800)"
cat > "$b/ContentData.xml" <<'EOF'
<?xml version="1.0" encoding="utf-8"?>
<inhalt>
  <kapitel id="Frühling">
    <dataSet id="G01" seiten="3">
      <kategorie id="Gedicht" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Erstes Grün</anzeigename><dateiname>gedicht_fruehling.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
  <kapitel id="Sommer">
    <dataSet id="G02" seiten="5">
      <kategorie id="Gedicht" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Der See wie Gold</anzeigename><dateiname>gedicht_sommer.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
  <kapitel id="Herbst">
    <dataSet id="G03" seiten="7">
      <kategorie id="Gedicht" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Bunte Blätter</anzeigename><dateiname>gedicht_herbst.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
  <kapitel id="Winter">
    <dataSet id="G04" seiten="9">
      <kategorie id="Gedicht" contentType="audio" usesMediaProgressBar="true">
        <eintrag><anzeigename>Eisblumen</anzeigename><dateiname>gedicht_winter.mp3</dateiname></eintrag>
      </kategorie>
    </dataSet>
  </kapitel>
</inhalt>
EOF

# --- the library description and the build ------------------------------------------------------

cat > "$lib/library.json" <<'EOF'
{
  "title": "Readlet Beispielbibliothek",
  "id": 60,
  "books": [
    {
      "id": 1001,
      "title": "Stachelfein und der Herbstwind",
      "cover": "cover.jpg",
      "bookInfo": {
        "coverButtonLabel": "Stachelfein<br>und der Herbstwind",
        "bookAboutTitle": "Stachelfein und der Herbstwind",
        "bookAbout": "Ein Bilderbuch zum Vorlesen und Zuhören für Kinder ab vier Jahren.<br><br>Der kleine Igel Stachelfein sucht vor dem Winter ein warmes Zuhause. Zu jeder Doppelseite gibt es die Geschichte zum Anhören."
      }
    },
    {
      "id": 1002,
      "title": "Deutsch für unterwegs",
      "cover": "cover.jpg",
      "bookInfo": {
        "coverButtonLabel": "Deutsch<br>für unterwegs",
        "bookAboutTitle": "Deutsch für unterwegs – Sprachkurs A1",
        "bookAbout": "Kurze Alltagsdialoge zum Hören und Nachsprechen: Begrüßung, Bahnhof und Café.<br><br>Die Inhalte werden als Pakete geladen und auf dem Gerät entpackt."
      },
      "packages": [
        { "folder": "seiten", "title": "Seitenbilder und Inhaltsverzeichnis" }
      ]
    },
    {
      "id": 1003,
      "title": "Vögel in unserem Garten",
      "cover": "cover.jpg",
      "bookInfo": {
        "coverButtonLabel": "Vögel in<br>unserem Garten",
        "bookAboutTitle": "Vögel in unserem Garten",
        "bookAbout": "Ein Naturführer mit ausführlichen Hörbeschreibungen zu sechs heimischen Gartenvögeln.<br><br>Die Seitenbilder liegen in hoher Auflösung vor; für den Download ist eine WLAN-Verbindung zu empfehlen."
      }
    },
    {
      "id": 1004,
      "title": "Gedichte durch das Jahr",
      "cover": "cover.jpg",
      "bookInfo": {
        "coverButtonLabel": "Gedichte<br>durch das Jahr",
        "bookAboutTitle": "Gedichte durch das Jahr",
        "bookAbout": "Vier kurze Gedichte zu Frühling, Sommer, Herbst und Winter, gesprochen zum Zuhören und Mitsprechen."
      }
    }
  ]
}
EOF

dotnet run --project "$repo/src/ContentServer/ContentServer.csproj" -- build --library "$lib"
du -sh "$lib"
