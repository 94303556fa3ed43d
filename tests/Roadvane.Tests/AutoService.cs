/*
 * Empty singleton whose behaviour comes entirely from AutoUniqueSingleton.
 */
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class AutoService : AutoUniqueSingleton<AutoService>
{
}
