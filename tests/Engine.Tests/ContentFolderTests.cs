/*
 * Checks that ContentFiles.PathIn resolves names under the given root, allows ".." while the
 * result stays inside, and throws ArgumentException once it leaves.
 */
using System;
using System.IO;
using Engine.Core;
using Xunit;

namespace Engine.Tests;

public class ContentFolderTests
{
    static readonly string Folder = Path.Combine(Path.GetTempPath(), "sf-content-" + nameof(ContentFolderTests), "content");

    [Theory]
    [InlineData("guns.json", true)]
    [InlineData("levels/level07.json", true)]
    [InlineData("levels/../guns.json", true)]
    [InlineData("../data/prefs.json", false)]
    [InlineData("levels/../../guns.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../content-other/guns.json", false)] // a sibling whose name starts like the folder's
    public void A_name_in_a_runs_content_folder_never_climbs_out_of_it(string name, bool inside)
    {
        // The root is tried with and without a trailing separator; the expected prefix ends in
        // exactly one, which is what tells "content" from "content-other".
        foreach (var root in new[] { Folder, Folder + Path.DirectorySeparatorChar })
        {
            if (inside) Assert.StartsWith(Folder + Path.DirectorySeparatorChar, ContentFiles.PathIn(root, name), StringComparison.Ordinal);
            else Assert.Throws<ArgumentException>(() => ContentFiles.PathIn(root, name));
        }
    }
}
