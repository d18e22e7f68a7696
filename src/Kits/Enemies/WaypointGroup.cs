using System.Collections.Generic;
using Engine.Core;

namespace Kits.Enemies;

/// <summary>A patrol route: waypoint transforms in walking order.</summary>
public sealed class WaypointGroup : Behaviour
{
    public List<Transform> wayPoints = new();

    protected override void Awake()
    {
        // A copied route must not share the template's list.
        wayPoints = new List<Transform>(wayPoints);
    }
}
