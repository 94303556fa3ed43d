/*
 * Counts its restores, so tests can see each OnRestore call.
 */
using Roadvane.Engine;
using UtilityScripts;

namespace Roadvane.Tests;

public sealed class PooledPoint : Component, IPoolMember
{
    public int restores;
    public void OnRestore() => restores++;
}
