using System.Globalization;
using System.Runtime.CompilerServices;

namespace Fletch.Game.Tests;

/// <summary>
/// The tests run with real cultures available but start invariant, whatever the machine's
/// language: a test that wants a culture sets it, and the authoring code run by tests writes
/// content that does not depend on who ran it.
/// </summary>
internal static class TestCulture
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Invariant()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
