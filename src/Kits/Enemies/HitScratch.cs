using System.Collections.Generic;
using Engine.Core;
using Engine.Physics;

namespace Kits.Enemies;

/// <summary>
/// The hit list an agent's shot or sight line fills and reads straight away, one per runtime for all its
/// agents: each enemy keeping its own (room for a line through a whole crowd) cost every spawned enemy
/// kilobytes when it woke.
/// </summary>
public sealed class HitScratch
{
    // a line through a crowd crosses every limb of everyone in it: room for that from the start
    readonly List<RaycastHit> hits = new(128);

    /// <summary>The current runtime's list; what it holds is only good until the next cast that fills it.</summary>
    public static List<RaycastHit> Hits => Registry.State<HitScratch>().hits;
}
