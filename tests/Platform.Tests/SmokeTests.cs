/*
 * Checks that the tests can reach the platform library, by reading its name.
 */
namespace Platform.Tests;
public class SmokeTests { [Fact] public void Engine_name_is_known() => Assert.Equal("Platform", PlatformInfo.Name); }
