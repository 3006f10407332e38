/*
 * Takes ground elements through building, damage, scoring and removal. The theory instantiates a
 * template for each entry in GroundCodes, checks its tags and parts, hits the parts one after
 * another until the target counts as destroyed, then waits for the scene to empty. The second case
 * calls DestroyTarget directly on a tank group, so it covers the tag's handover and the single
 * score rather than a missile's blast. Both start a flight first and read the score from the
 * shared Level.
 */
using Brazenwings.Content.Elements;

namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class ElementTests : CombatHarness
{
    public static TheoryData<string> Codes => [.. ElementTemplates.GroundCodes];

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_ground_kind_builds_with_tagged_parts_blows_up_into_wrecks_is_scored_once_and_goes(string code)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        QualitySettings.SetQualityLevel(3);
        Seconds(0.2f);
        // Counted once the flight has settled and before the element exists, so the equal count at
        // the end means its wrecks and effects have gone too.
        int baseline = Object.FindObjectsOfType<Transform>().Length;
        var template = Resources.Load<GameObject>("Elements/" + code);
        Assert.NotNull(template);
        var go = Object.Instantiate(template!, Plane.transform.position + new Vector3(0f, -3000f, 4000f), Quaternion.identity);
        go.name = code + "7";
        var target = go.GetComponent<DestroyableTarget>()!;
        Assert.Equal(code, target.TypeID);
        Assert.NotEmpty(target.DestroyableElements);
        var tags = go.GetComponentsInChildren<TargetTag>(true);
        // The first tag is the target's own; every part carries a detail tag besides.
        Assert.False(tags[0].IsDetail);
        Assert.Equal(target.DestroyableElements.Length, tags.Count(t => t.IsDetail));
        foreach (var part in target.DestroyableElements)
        {
            Assert.NotNull(part.GetComponent<Collider>());
            Assert.NotEmpty(part.ActiveObjects);
            Assert.All(part.DestroyedObjects, w => Assert.False(w.activeSelf));
        }
        int points = target.Points;
        foreach (var part in target.DestroyableElements)
        {
            Assert.False(target.Destroyed);
            var wrecks = part.DestroyedObjects;
            // Hit returns true once the part is destroyed; a part with 20 health needs two rounds
            // of this loop.
            while (!part.Hit(10)) { }
            Steps(1);
            Assert.All(wrecks, w => Assert.True(w.activeSelf));
        }
        Assert.True(target.Destroyed);
        Assert.Equal([(code, 1, points)], Level.LevelScoreElements.Select(e => (e.Name, e.Quantity, e.Points)));
        Seconds(10f);
        // A destroyed engine object compares equal to null through ==, although the C# reference
        // itself is still set.
        Assert.True(go == null);
        Assert.Equal(baseline, Object.FindObjectsOfType<Transform>().Length);
        // The radio's acknowledgement clips are not packaged yet; that is the radio's own warning.
        Assert.Empty(Logged.Where(l => l.type is LogType.Error or LogType.Exception or LogType.Warning && !l.message.StartsWith("[AudioRadio]", StringComparison.Ordinal)).Select(l => l.message));
    }

    [Fact]
    public void A_missile_on_one_tank_of_three_destroys_those_within_its_splash_and_the_tag_moves_to_a_survivor()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var go = Object.Instantiate(Resources.Load<GameObject>("Elements/TNK")!, new Vector3(0f, 0f, 20000f), Quaternion.identity);
        var target = go.GetComponent<DestroyableTarget>()!;
        var tag = go.GetComponentsInChildren<TargetTag>()[0];
        target.DestroyableElements[0].DestroyTarget(0f);
        Steps(1);
        Assert.False(target.Destroyed);
        Assert.Same(target.DestroyableElements[1].transform, tag.transform.parent);
        target.DestroyableElements[1].DestroyTarget(0f);
        // No step runs in between, so the tag has to move within the DestroyTarget call itself.
        Assert.Same(target.DestroyableElements[2].transform, tag.transform.parent);
        target.DestroyableElements[2].DestroyTarget(0.3f);
        Assert.True(target.Destroyed);
        Assert.Single(Level.LevelScoreElements);
    }
}
