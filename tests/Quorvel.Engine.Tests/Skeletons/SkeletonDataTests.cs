/*
 * Checks how skeleton files are read, by writing small JSON resources and loading them through
 * Resources. The constructor supplies a texture and an atlas with one sprite, "box", which the
 * skeletons refer to. One test reads back the counts, names and durations of a valid file. The
 * other feeds in one broken file per row and expects null, a single error line naming file and
 * fault, and an unharmed load of a good file afterwards.
 */
using Quorvel.Engine.Tests.Assets.Support;
using Quorvel.Engine.Tests.Support;

namespace Quorvel.Engine.Tests.Skeletons;

public class SkeletonDataTests : AssetTestBase
{
    /// <summary>
    /// A bare property without braces, so it can be spliced in after an opening brace.
    /// </summary>
    const string Head = """ "atlas": { "asset": "chars/parts.spriteatlas" } """;

    public SkeletonDataTests()
    {
        Resource("chars/parts.png", TinyPng.Solid(2, 2, 255, 255, 255));
        // The texture name is resolved against the atlas's own folder, so "parts.png" finds
        // chars/parts.png.
        Resource("chars/parts.spriteatlas", """{ "texture": "parts.png", "sprites": [ { "name": "box", "rect": [0, 0, 2, 2] } ] }""");
    }

    [Fact]
    public void A_skeleton_file_gives_its_bones_slots_and_animations()
    {
        // The "walk" animation gives no duration and lists its rotation keys out of time order.
        // Its length comes from the latest time in it: the event at 1.2 lies beyond the last key
        // at 0.8, so 1.2 is expected. "idle" has no keys and states its 2 seconds outright.
        Resource("chars/ok.skeleton", "{" + Head + """
            , "bones": [ { "name": "root" }, { "name": "hip", "parent": "root" } ],
              "slots": [ { "name": "body", "bone": "hip", "attachment": "box", "attachments": { "box": { "sprite": "box" } } } ],
              "animations": { "walk": { "bones": { "hip": { "rotate": [[0.8, 1], [0, 0]] } }, "events": [ { "name": "step", "time": 1.2 } ] }, "idle": { "duration": 2 } } }
            """);

        var data = Resources.Load<SkeletonData>("chars/ok")!;

        Assert.Equal((2, 1), (data.boneCount, data.slotCount));
        // The names come back sorted, not in file order, where "walk" is first.
        Assert.Equal(["idle", "walk"], data.animationNames);
        Assert.Equal((1.2f, 2f), (data.GetAnimationDuration("walk"), data.GetAnimationDuration("idle")));
        Assert.Equal("parts", data.atlas.name);
    }

    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" } ] }""", "its \"atlas\" does not load")]
    [InlineData("""{ HEAD, "bones": [] }""", "at least one bone")]
    [InlineData("""{ HEAD, "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "parent 'b' is not declared before it")]
    [InlineData("""{ HEAD, "bones": [ { "name": "a" }, { "name": "a" } ] }""", "bone 'a' is declared twice")]
    [InlineData("""{ HEAD, "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "bone 'x' is not declared")]
    [InlineData("""{ HEAD, "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachments": { "k": { "sprite": "nope" } } } ] }""", "sprite 'nope'")]
    [InlineData("""{ HEAD, "bones": [ { "name": "a" } ], "animations": { "w": { "bones": { "a": { "translate": [[0, 1]] } } } } }""", "is not 3 numbers")]
    [InlineData("""{ HEAD, "bones": [ { "name": "a" } ], "animations": { "w": { "bones": { "z": { "rotate": [] } } } } }""", "bone 'z', which is not declared")]
    [InlineData("""{ HEAD, "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "animations": { "w": { "slots": { "s": { "attachment": [[0, "gone"]] } } } } }""", "no attachment 'gone'")]
    public void A_malformed_skeleton_loads_nothing_with_one_line_and_the_rest_loads(string text, string fault)
    {
        // HEAD in a row stands for the atlas property. The first row leaves it out on purpose,
        // which makes the missing atlas its fault.
        Resource("chars/bad.skeleton", text.Replace("HEAD", Head));
        Resource("chars/good.skeleton", "{" + Head + """, "bones": [ { "name": "root" } ] }""");
        using var log = new LogCapture();

        Assert.Null(Resources.Load<SkeletonData>("chars/bad"));
        Assert.NotNull(Resources.Load<SkeletonData>("chars/good"));

        // Both loads ran under this capture, so a single line also proves that the good file
        // logged nothing.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Contains("Resources/chars/bad.skeleton", line.Message);
        Assert.Contains(fault, line.Message);
    }
}
