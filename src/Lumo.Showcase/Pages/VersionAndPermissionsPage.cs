/*
 * Puts two library features on one page: a check for a newer app version and requests for device
 * permissions. For the version, Build creates the dialog, hands it to the checker, and triggers
 * the check by switching the engine's focus off and on. For permissions, the buttons call
 * Permissions.Request, a DesktopPermissionProvider is given the question dialog with its two
 * buttons, and the callback writes the result. Two further buttons delete the stored answers from
 * Prefs, so that both parts can be tried again.
 */
using System.Numerics;
using LUMO.Library.AppVersionChecker;
using LUMO.Library.Build;
using LUMO.Library.Native;
using LUMO.Library.Navigation;
using Platform.App;
using Platform.Core;
using Platform.Hosting;
using Platform.Scheduling;
using Platform.Spatial;
using Platform.Storage;
using Platform.UI;
using static Lumo.Showcase.Pages.ShowcaseUi;

namespace Lumo.Showcase.Pages;

/// <summary>
/// The version checker asking the content server's download answer for "readlet" on the develop
/// branch when the window loses focus (or on the button), and run-time permissions asked in the
/// desktop's dialog, with the outcome and the stored denial count.
/// </summary>
public sealed class VersionAndPermissionsPage : IShowcasePage
{
    public int Order => 55;
    public string Title => "Version und Rechte";

    public void Build(SceneObject root, ShowcaseContext context)
    {
        Background(root, Paper);
        var settings = Child(root, "App settings");
        // The build mode set here is the one paired with "develop" in BranchInfos below; the intro
        // text names that branch too, so change the three together.
        settings.AddComponent<AppSettings>().SetUp(BuildMode.DEVELOPMENT, targetFrameRate: 60);

        Text(Row(root, "Version title", 12, 30), "Label", "App-Version", 24, Ink);
        Text(Row(root, "Version intro", 48, 50), "Label",
            $"Diese App: {Application.Version}. Beim Verlassen des Fensters fragt sie den Server nach dem Zweig „develop“.", 18, Muted);
        var dialogObject = Row(root, "Version dialog", 156, 120);
        Background(dialogObject, Ink, 14);
        var dialog = dialogObject.AddComponent<PanelFadeAlpha>();
        var versionText = Text(Fill(dialogObject, "Text", 16, 64, 16, 12), "Label", "", 21, Color.white, TextAlignment.UpperCenter);

        var checkerObject = Child(root, "Version checker");
        var checker = checkerObject.AddComponent<AppVersionChecker>();
        checker.AppName = "readlet";
        checker.DownloadServer = context.ServerBase.ToString();
        // The checker gets the panel and its text label here, and the dialog's two buttons below
        // call its methods, so it has to exist before them.
        checker.SetUp(dialog, versionText);
        checkerObject.AddComponent<AppVersionCheckerBranches>().BranchInfos =
            [new BranchInfo(BuildMode.DEVELOPMENT, "develop"), new BranchInfo(BuildMode.TEST, "test")];
        Button(dialogObject, "Herunterladen", new Vector2(0, 0), new Vector2(200, 44), new Vector2(16, 12), checker.DownloadNewVersion);
        Button(dialogObject, "Später", new Vector2(1, 0), new Vector2(200, 44), new Vector2(-16, 12), checker.CloseDialog, Muted);

        var versionButtons = Row(root, "Version buttons", 96, 52);
        // As if the window lost its focus: that is when the checker asks.
        static void CheckNow()
        {
            // Both calls are needed: the first stands for leaving the window, the second gives the
            // focus back so that the engine does not go on as unfocused. They act on the whole
            // engine, not on the checker alone.
            Engine.Current.SetFocused(false);
            Engine.Current.SetFocused(true);
        }
        Button(versionButtons, "Jetzt prüfen", new Vector2(0, 1), new Vector2(240, 48), Vector2.Zero, CheckNow);
        // Runs the same check once without a click, delayed by 0.2.
        Engine.Current.Scheduler.Delay(checker, CheckNow, 0.2f);
        Button(versionButtons, "Ablehnung vergessen", new Vector2(1, 1), new Vector2(240, 48), Vector2.Zero, () =>
        {
            // Removes the remembered rejection under the checker's own key; Save then writes the
            // change out.
            Prefs.DeleteKey(AppVersionChecker.RejectedDateKey);
            Prefs.Save();
        }, Ink);

        Text(Row(root, "Permissions title", 300, 30), "Label", "Berechtigungen", 24, Ink);
        var outcome = Text(Row(root, "Outcome", 396, 90), "Label", "Noch keine Anfrage.", 19, Ink);
        var permissionButtons = Row(root, "Permission buttons", 340, 48);
        var asked = new[] { Permissions.Permission.Camera, Permissions.Permission.Microphone, Permissions.Permission.FineLocation };
        // Parallel to asked, so a new permission needs an entry in both. The anchor i * 0.5 puts
        // three buttons left, centre and right; a fourth would land at 1.5, outside the row.
        var captions = new[] { "Kamera", "Mikrofon", "Standort" };
        for (var i = 0; i < asked.Length; i++)
        {
            // The copy matters: the lambda runs after the loop, when the shared i is already 3 and
            // asked[i] would be out of range.
            var permission = asked[i];
            Button(permissionButtons, captions[i], new Vector2(i * 0.5f, 1), new Vector2(160, 48), Vector2.Zero, () =>
                Permissions.Request(permission, result => outcome.Text =
                    $"{result.Permission}: {State(result.State)}\nAblehnungen in Folge: {Prefs.GetInt(Permissions.DeniedCountKey(permission))}"), i == 0 ? null : Ink);
        }
        Button(Row(root, "Forget", 490, 48), "Erlaubnisse vergessen", new Vector2(0, 1), new Vector2(260, 44), Vector2.Zero, () =>
        {
            // Clears the grant and the denial count for each permission asked above. The two are
            // stored under separate keys, so deleting one would leave the other in force.
            foreach (var permission in asked)
            {
                Prefs.DeleteKey(DesktopPermissionProvider.GrantKey(Permissions.GetNativePermission(permission)!));
                Prefs.DeleteKey(Permissions.DeniedCountKey(permission));
            }
            Prefs.Save();
            outcome.Text = "Vergessen.";
        }, Muted);

        // The desktop's question, drawn over the page while it waits for an answer.
        var question = Fill(root, "Permission dialog");
        Background(question, Ink.WithAlpha(0.6f));
        var box = Box(question, "Box", new Vector2(0.5f, 0.5f), new Vector2(460, 210));
        Background(box, Card, 16);
        var questionText = Text(Fill(box, "Question", 20, 80, 20, 20), "Label", "", 22, Ink, TextAlignment.UpperCenter);
        // The empty handlers do nothing themselves; both buttons are passed to the provider in
        // SetUp.
        var allow = Button(box, "Erlauben", new Vector2(0, 0), new Vector2(190, 52), new Vector2(20, 18), () => { });
        var deny = Button(box, "Ablehnen", new Vector2(1, 0), new Vector2(190, 52), new Vector2(-20, 18), () => { }, Ink);
        var provider = Child(root, "Permission provider").AddComponent<DesktopPermissionProvider>();
        provider.SetUp(question, questionText, allow, deny);
    }

    /// <summary>
    /// Any state other than Granted and Denied ends up in the last arm, so a value added to the
    /// enum would also read "endgültig abgelehnt".
    /// </summary>
    private static string State(PermissionState state) => state switch
    {
        PermissionState.Granted => "erlaubt",
        PermissionState.Denied => "abgelehnt",
        _ => "endgültig abgelehnt",
    };
}
