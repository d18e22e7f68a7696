using Engine.Core;

namespace Game.Levels;

/// <summary>Holds the entry an object was made from, for whoever gives it behaviour later.</summary>
public sealed class EnemyMarker : Behaviour { public EnemyData? data; }
public sealed class SpawnerMarker : Behaviour { public SpawnerData? data; }
public sealed class WaveMarker : Behaviour { public WaveData? data; public int number; }
