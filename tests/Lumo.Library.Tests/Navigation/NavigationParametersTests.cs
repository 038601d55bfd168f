/*
 * Checks how navigation parameters are read from a query string, converted to typed values and
 * kept in the static container. The first two tests work on plain objects, while the container
 * test runs inside a headless host and reads the logged warnings back through a log capture.
 */
using LUMO.Library.IoC;
using LUMO.Library.Navigation;
using Platform.Hosting;
using Platform.Logging;

namespace Lumo.Library.Tests.Navigation;

public sealed class NavigationParametersTests
{
    [Fact]
    public void A_query_string_gives_its_pairs_in_order_and_writes_back_without_the_bare_part()
    {
        // Four parts give three pairs: c has no equals sign and is dropped, while =v is kept under
        // an empty key. The %20 is decoded on reading and encoded again on writing.
        var parameters = new NavigationParameters("?a=1&b=x%20y&c&=v");
        Assert.Equal(3, parameters.Count);
        Assert.Equal(["a", "b", ""], parameters.Keys);
        Assert.Equal("1", parameters["a"]);
        Assert.Equal("x y", parameters["b"]);
        Assert.Equal("v", parameters[""]);
        Assert.Equal("?a=1&b=x%20y&=v", parameters.ToString());
        Assert.Equal("", new NavigationParameters("  ").ToString());
    }

    [Fact]
    public void Values_convert_to_the_type_asked_for_with_fallbacks_for_missing_ones()
    {
        var parameters = new NavigationParameters("?n=42&flag=true&f=2.5");
        // A repeated key adds a value instead of replacing one, so a single read still gives 42
        // and GetValues gives 42, then 7.
        parameters.Add("n", "7");
        parameters.Add("none", null);
        Assert.Equal(42, parameters.GetValue<int>("n"));
        Assert.Equal([42, 7], parameters.GetValues<int>("n"));
        Assert.True(parameters.GetValue<bool>("flag"));
        Assert.Equal(2.5, parameters.GetValue<double>("f"));
        Assert.Equal(7, parameters.GetValue("missing", 7));
        Assert.Equal(9, parameters.GetValue("none", 9));
        Assert.False(parameters.TryGetValue<int>("missing", out var missing));
        Assert.Equal(0, missing);
        // A key stored with null counts as found, yet the fallback 5 comes out; a missing key
        // returns false.
        Assert.True(parameters.TryGetValue("none", out var fallback, 5));
        Assert.Equal(5, fallback);
        Assert.ThrowsAny<FormatException>(() => parameters.GetValue<int>("flag"));
    }

    [Fact]
    public void The_container_keeps_the_first_registration_and_warns_about_none()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var first = new NavigationParameters();
        Container.RegisterInstance(first);
        Container.RegisterInstance(new NavigationParameters());
        Container.RegisterInstance(null);
        Container.RegisterInstanceForNavigation(null, first);
        Assert.Same(first, Container.Resolve<NavigationParameters>());
        // The list must match exactly, so the ignored second registration adds no warning of its
        // own.
        Assert.Equal(["Registering null object is not permitted.", "Registering null view is not permitted."], log.Lines(LogLevel.Warning));
    }
}
