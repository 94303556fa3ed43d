/*
 * Closes Singleton over an empty type, leaving only the base's behaviour.
 */
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class PageService : Singleton<PageService>
{
}
