using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternfield.Engine;

/// <summary>
/// The library's own broad phase (the same tree, the same queries in the same order), except that
/// moved proxies are only paired up while some body is dynamic. A pair becomes a contact only when
/// one of its bodies is dynamic, so with none in the world every pair found would be dropped: the
/// move buffer is simply emptied instead. A body that becomes dynamic later (created so, or turned)
/// has its own proxies buffered, finds the same pairs at the next pairing, and the sort there puts
/// them in the same order. Most levels move many static shapes and kinematic bodies and have no
/// dynamic body, and this spares a tree query for each proxy that left its box.
/// </summary>
internal sealed class PairingBroadPhase : IBroadPhase
{
    private readonly DynamicTreeBroadPhase tree = new();
    private readonly Func<bool> pairsCanMatter;

    public PairingBroadPhase(Func<bool> pairsCanMatter) => this.pairsCanMatter = pairsCanMatter;

    public int ProxyCount => tree.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        if (pairsCanMatter())
        {
            tree.UpdatePairs(callback);
        }
        else
        {
            MoveBuffer<FixtureProxy>.Count(tree) = 0;
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement) => tree.MoveProxy(proxyId, ref aabb, displacement);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => tree.ShiftOrigin(newOrigin);

    private static class MoveBuffer<T>
        where T : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
        public static extern ref int Count(DynamicTreeBroadPhase<T> broadPhase);
    }
}
