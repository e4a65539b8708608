/*
 * Pins down how CourseFile.Save writes a course into an existing level file: only the text of the
 * rings array may change, and a refused or failed save leaves the file as it was. Save returns
 * null on success and a message for the user otherwise, so the tests compare its result as well as
 * the bytes on disk. Files are written to a temporary folder, which Dispose removes.
 */
using System.Numerics;
using System.Text;
using Ringway.Engine;
using Ringway.Game.Authoring;
using Ringway.Game.Track;

namespace Ringway.Game.Tests.Authoring;

public class CourseFileTests : IDisposable
{
    // Comments, a BOM-free CRLF file, uneven spacing and an unusual number form: all of it must survive a save.
    const string Fixture =
        "{\r\n" +
        "  // the author's note\r\n" +
        "  \"format\": 1,  \"name\": \"Hand Made\",\r\n" +
        "  \"theme\": \"snow\",\r\n" +
        "  \"rings\": [\r\n" +
        "      [0, 0.80, 6],\r\n" +
        "      [1e1, 1, 40] , \r\n" +
        "      [0, 1, 80]\r\n" +
        "    ],\r\n" +
        "  \"pieces\": [ { \"kind\": \"road\", \"position\": [0, 0, 40], \"size\": [20, 0.3, 100] } ],\r\n" +
        "  \"hazards\": [], /* none yet */\r\n" +
        "  \"scenerySeed\": 7\r\n" +
        "}\r\n";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and no file
    /// carries over.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("ringway-course-").FullName;
    string PathOf(string name) => Path.Combine(_folder, name);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Saving_the_same_course_leaves_the_level_file_byte_for_byte_as_it_was()
    {
        // The fixture brings the awkward formatting; the second file is a level the game itself
        // loads, read from the library and copied, so the real one is never written to.
        foreach (var (name, bytes) in new[] { ("fixture.json", Encoding.UTF8.GetBytes(Fixture)), ("level01.json", File.ReadAllBytes(LevelLibrary.FileFor(5))) })
        {
            var path = PathOf(name);
            File.WriteAllBytes(path, bytes);
            Assert.Null(CourseFile.Save(path, LevelFile.Load(path).rings));
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
    }

    [Fact]
    public void A_new_course_changes_only_the_rings_array_and_unmoved_rings_keep_their_text()
    {
        var path = PathOf("fixture.json");
        File.WriteAllText(path, Fixture);
        // Against the three rings in the file, the first and third are unmoved, the second is
        // moved and the fourth is new. The z of 60.0004 is there for rounding: at three decimals
        // it is written as 60.
        Vector3[] course = [new(0, 0.8f, 6), new(2.25f, 1.5f, 60.0004f), new(0, 1, 80), new(-3, 0, 120)];

        Assert.Null(CourseFile.Save(path, course));

        var text = File.ReadAllText(path);
        // start is the opening bracket of the rings array and end is one past its closing bracket.
        // The new text has a different length, so its array is cut out by counting the unchanged
        // tail, Fixture.Length - end, back from the end.
        int start = Fixture.IndexOf("[\r\n      [0, 0.80", StringComparison.Ordinal), end = Fixture.IndexOf("],\r\n  \"pieces\"", StringComparison.Ordinal) + 1;
        Assert.StartsWith(Fixture[..start], text);
        Assert.EndsWith(Fixture[end..], text);
        Assert.Equal(
            "[\r\n      [0, 0.80, 6],\r\n      [2.25, 1.5, 60],\r\n      [0, 1, 80],\r\n      [-3, 0, 120]\r\n    ]",
            text[start..^(Fixture.Length - end)]);
        // Loading the result shows it is still a valid level. The unmoved first ring keeps its
        // text 0.80, while the moved one is written afresh and loses its odd spacing.
        var level = LevelFile.Load(path);
        Assert.Equal([new Vector3(0, 0.8f, 6), new Vector3(2.25f, 1.5f, 60), new Vector3(0, 1, 80), new Vector3(-3, 0, 120)], level.rings);
        Assert.Equal(("Hand Made", "snow", 7, 1), (level.name, level.theme, level.scenerySeed, level.pieces.Count));
    }

    [Fact]
    public void A_save_that_cannot_be_made_says_why_and_leaves_the_old_file_whole()
    {
        var path = PathOf("level01.json");
        File.WriteAllText(path, Fixture);
        var before = File.ReadAllBytes(path);
        Vector3[] two = [Vector3.Zero, Vector3.UnitZ];

        Assert.Equal("the level would not load any more: a ring course needs at least two rings", CourseFile.Save(path, [Vector3.Zero]));

        // The new file is written beside the old one first; a folder in its way stops the write.
        var partial = AtomicFile.TempPathFor(path);
        Directory.CreateDirectory(partial);
        Assert.EndsWith("the old file is unchanged", CourseFile.Save(path, two));
        Directory.Delete(partial);
        Assert.Equal(before, File.ReadAllBytes(path));

        // This level has a spawn but no rings key. Save has no array to replace, so it refuses and
        // does not add one.
        var noCourse = PathOf("nocourse.json");
        File.WriteAllText(noCourse, "{ \"format\": 1, \"spawn\": { \"position\": [0, 1, 0] } }");
        Assert.Equal("it has no \"rings\" list to hold a course", CourseFile.Save(noCourse, two));
        // Covers all the failed saves above: none may leave its temporary file in the folder.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }
}
