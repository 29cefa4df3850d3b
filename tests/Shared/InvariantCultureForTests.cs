using System.Globalization;
using System.Runtime.CompilerServices;

namespace Castellan.TestSupport;

/// <summary>Compiled into every test project: the expected texts of the tests are written in the invariant culture,
/// whatever the machine's culture is; a test of another culture sets that culture itself.</summary>
internal static class InvariantCultureForTests
{
    [ModuleInitializer]
    internal static void Pin()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }
}
