/*
 * Checks what an application hands to the system and what survives its end: addresses opened in
 * the browser, and settings changed while quitting. Both tests listen on the host's App object and
 * act through the static Application class.
 */
using Platform.App;
using Platform.Hosting;
using Platform.Storage;

namespace Platform.Tests.Core;

public sealed class ApplicationTests
{
    [Fact]
    public void Only_web_addresses_are_handed_to_the_system_browser()
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        // Replacing the opener records each address instead of starting a browser.
        host.Engine.App.UrlOpener = uri => opened.Add(uri.ToString());

        Assert.True(Application.OpenURL("https://example.org/hilfe"));
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        Assert.False(Application.OpenURL("javascript:alert(1)"));
        Assert.False(Application.OpenURL("kein Link"));

        Assert.Equal(["https://example.org/hilfe"], opened);
    }

    [Fact]
    public void Quitting_tells_the_listeners_and_keeps_the_settings_changed_on_the_way_out()
    {
        using var temp = new TempFolder();
        var heard = new List<string>();
        using (var host = new HeadlessHost())
        {
            host.Engine.SavePrefsOnShutdown = true;
            Prefs.Reset(temp.Path);
            host.Engine.App.Quitting.AddListener(() => { heard.Add("quitting"); Prefs.SetInt("lastPage", 12); });
            host.Engine.App.PauseChanged.AddListener(p => heard.Add($"paused {p}"));
            host.Engine.SetPaused(true);
            Application.Quit();
            Assert.True(host.Engine.App.QuitRequested);
        }

        // The host is disposed by now; resetting to the same folder makes the value come from what
        // was saved there.
        Prefs.Reset(temp.Path);
        Assert.Equal(12, Prefs.GetInt("lastPage"));
        Assert.Equal(["paused True", "quitting"], heard);
        // Prefs is static, so it must let go of the folder before that is deleted.
        Prefs.Reset();
    }
}
