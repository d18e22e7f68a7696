using Engine.Core;

namespace TestSupport;

/// <summary>The game's own content/ for tests and benchmarks that read shipped files without a run of their own.</summary>
public static class TestContent
{
    public static ContentFolder Shipped { get; } = ContentFolder.Shipped();
}
