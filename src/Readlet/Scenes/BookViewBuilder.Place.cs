using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace LUMO.Readlet;

// The entry's controls for the reader's place and pace: the offer to go on where the book was
// left (under the label, where the seek bar will be), and in the seek bar's time row the speed
// and the sleep timer as two small pills between the two times.
public static partial class BookViewBuilder
{
    public const float ResumeOfferTop = 82f;
    public const float ResumeOfferHeight = 48f;

    private static void AddPlaceControls(SceneObject entry, MediaPlayerProgressBar bar, Theme theme)
    {
        var controls = entry.AddComponent<EntryPlaceControls>();

        var offer = UiFactory.Create("ResumeOffer", entry);
        UiRects.HangTopLeft(offer.Transform, 340, ResumeOfferHeight, 96, -ResumeOfferTop);
        UiFactory.AddImage(offer, theme.Brand, ResumeOfferHeight / 2);
        var offerText = UiFactory.Create("Label", offer);
        UiFactory.Stretch(offerText, left: 16, right: 16);
        var offerLabel = UiFactory.AddLabel(offerText, "", theme.Bold, Theme.SmallSize, Color.white, TextAlignment.MiddleCenter);
        offerLabel.WordWrap = false;
        controls.resumeButton = offer.AddComponent<Button>();
        controls.resumeLabel = offerLabel;
        offer.SetActive(false);

        // In one row with the exercise switch (left of them), between the two times.
        (controls.speedButton, controls.speedLabel) = Pill("Speed", bar.Owner, theme, 84, -70);
        (controls.timerButton, controls.timerLabel) = Pill("SleepTimer", bar.Owner, theme, 250, 105);
    }

    private static (Button, Label) Pill(string name, SceneObject bar, Theme theme, float width, float x)
    {
        var obj = UiFactory.Create(name, bar);
        UiFactory.At(obj, new Vector2(0.5f, 1), new Vector2(width, 30), new Vector2(x, -33));
        UiFactory.AddImage(obj, Theme.Background, 15);
        var text = UiFactory.Create("Label", obj);
        UiFactory.Stretch(text, left: 6, right: 6);
        var label = UiFactory.AddLabel(text, "", theme.Bold, Theme.SmallSize - 2, theme.Brand, TextAlignment.MiddleCenter);
        label.WordWrap = false;
        return (obj.AddComponent<Button>(), label);
    }
}
