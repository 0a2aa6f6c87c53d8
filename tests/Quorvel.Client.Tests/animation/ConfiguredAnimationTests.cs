/*
 * Loads a card template from JSON, instantiates it and checks that its tweens work from their
 * field data alone. The fade starts by itself through isAutoPlay, while the scale tween waits
 * until the AnimGroup that refers to it is played. Stepping the test world then carries both to
 * their end values.
 */
using Quorvel.Engine;

namespace Quorvel.Client.Tests.animation;

/// <summary>Animation components set up in template data, as scene designers author them, play on their own.</summary>
public sealed class ConfiguredAnimationTests : IDisposable
{
    readonly AnimationTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The ids link the parts: the group's ref 5 names the ScaleAnimation, so changing one means
    /// changing both. Tangents of 1 between (0,0) and (1,1) make the alpha curve a straight line.
    /// </summary>
    const string PopIn = """
        { "version": 1, "objects": [ { "id": 1, "name": "Card",
            "transform": { "id": 2, "type": "RectTransform" },
            "components": [
              { "id": 3, "type": "CanvasGroup" },
              { "id": 4, "type": "AlphaAnimation", "fields": { "isAutoPlay": true, "from": 0, "to": 1, "duration": 0.25,
                  "animationCurve": { "keys": [ { "time": 0, "value": 0, "inTangent": 1, "outTangent": 1 },
                                                { "time": 1, "value": 1, "inTangent": 1, "outTangent": 1 } ] } } },
              { "id": 5, "type": "ScaleAnimation", "fields": { "from": [0, 0, 0], "to": [1, 1, 1], "duration": 0.25 } },
              { "id": 6, "type": "AnimGroup", "fields": { "anims": [ { "ref": 5 } ] } } ] } ] }
        """;

    [Fact]
    public void A_template_tween_set_to_auto_play_plays_when_its_copy_is_made_and_a_group_reaches_its_tweens()
    {
        var template = Template.FromJson(PopIn, "card.prefab")!;
        var card = template.Instantiate();
        var alpha = card.GetComponent<AlphaAnimation>()!;
        Assert.True(alpha.isPlaying);

        // Three frames are 0.375 s, past the 0.25 s duration.
        _w.Step(3);
        Assert.Equal(1f, card.GetComponent<CanvasGroup>()!.alpha, 4);

        card.GetComponent<AnimGroup>()!.Play();
        _w.Step(3);
        Assert.Equal(System.Numerics.Vector3.One, card.transform.localScale);
        Assert.Empty(_w.Log.Errors);
    }
}
