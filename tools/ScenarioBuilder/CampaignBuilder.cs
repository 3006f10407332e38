/*
 * Chooses the ingredients of the training missions and campaign lists, and leaves the building of
 * each scenario to ScenarioFactory. TrainingMissions names its theatres and targets by hand and
 * goes through Mission, which throws when a place is missing. CampaignList derives its choices
 * from a running index and skips attempts that yield nothing usable. Both use fixed seeds.
 */
using Brazenwings.Game;

namespace Brazenwings.Tools.ScenarioBuilder;

/// <summary>The training missions and the campaign lists.</summary>
internal sealed class CampaignBuilder(WorldTables world, WorldHeights heights)
{
    static ScenarioFactory.Target G(string code) => new(code, Main: true);
    static ScenarioFactory.Target A(string code, bool main = false) => new(code, main);
    static ScenarioFactory.Target Sea(string code) => new(code, Main: true, AtSea: true);

    /// <summary>
    /// Throws when no theatre has this airport, so a mistyped code stops the build.
    /// </summary>
    static Theatre Theatre(string airport) => Theatres.All.First(t => t.Airport == airport);

    // Eglin's range: the carrier waits in the Gulf off Pensacola.
    static readonly Theatre Eglin = new("KVPS", new Place("sea", 29.90, -87.20),
        [new("Pensacola", 30.4213, -87.2169), new("Mobile", 30.6944, -88.0431)]);

    /// <summary>
    /// Missions 6 to 10 follow the tutorials: carrier strike, airfield sortie, an air start against
    /// fighters, a mixed strike inland, then a full carrier operation.
    /// </summary>
    public IEnumerable<(int Number, MngScenario Scenario)> TrainingMissions()
    {
        // The iterator is lazy: a mission is built when the caller asks for it, so if a later one
        // throws, the earlier ones may already have been written.
        var f = new ScenarioFactory(world, heights, seed: 6);
        yield return (6, Mission(f, "training", 6, "Training 6: carrier strike", Theatre("KNPA"), 0, StartKind.Carrier, MngScenario.Carrier,
            [G("GUN"), G("GUN"), G("RDR")]));
        yield return (7, Mission(f, "training", 7, "Training 7: airfield sortie", Eglin, 0, StartKind.Airport, "KVPS",
            [G("SAM"), G("RDR"), G("TNK")]));
        yield return (8, Mission(f, "training", 8, "Training 8: intercept", Theatre("LIRN"), 1, StartKind.InFlight, "LIRN",
            [A("CHP", true), A("CHP", true), A("M29", true), G("STI")]));
        yield return (9, Mission(f, "training", 9, "Training 9: deep strike", Theatre("LIPX"), 2, StartKind.Airport, "LIPX",
            [G("TNK"), G("TNK"), G("SAM"), A("F16"), A("F16")]));
        yield return (10, Mission(f, "training", 10, "Training 10: carrier operation", Theatre("LICZ"), 0, StartKind.Carrier, MngScenario.Carrier,
            [G("SAM"), G("SAM"), G("RDR"), G("OIL"), Sea("SHP"), A("M29"), A("M29")]));
    }

    MngScenario Mission(ScenarioFactory f, string tag, int number, string title, Theatre theatre, int city, StartKind start, string end,
        ScenarioFactory.Target[] targets)
    {
        var place = world.City(theatre.Cities[city]) ?? throw new InvalidOperationException($"{title}: no city near {theatre.Cities[city].Name}");
        if (world.Airport(theatre.Airport) is null) throw new InvalidOperationException($"{title}: no airport {theatre.Airport}");
        var checkedTheatre = f.Checked(theatre);
        // Either end of the flight can need the carrier, so a null Sea after the check rules out
        // both starting and landing there.
        if ((start == StartKind.Carrier || end == MngScenario.Carrier) && checkedTheatre.Sea is null)
            throw new InvalidOperationException($"{title}: the carrier has no open sea at {theatre.Airport}");
        return f.Build(tag, number, title, checkedTheatre, place, start, end, targets);
    }

    /// <summary>
    /// <paramref name="count"/> scenarios spread over the theatres (and so the regions), the three
    /// difficulty bands, the three starts and the three enemy mixes.
    /// </summary>
    public List<MngScenario> CampaignList(string tag, int count, int bandOffset)
    {
        // The seed depends on the tag's length and the count: live with 48 gives 4 * 7919 + 48 =
        // 31724. Two tags of equal length with the same count share a seed.
        var f = new ScenarioFactory(world, heights, seed: tag.Length * 7919 + count);
        var theatres = Theatres.All.Where(t => world.Airport(t.Airport) is not null).ToArray();
        var list = new List<MngScenario>();
        // Rejected attempts use up an index, and the loop gives up after four times count, so the
        // list can be shorter than asked.
        for (var i = 0; list.Count < count && i < count * 4; i++)
        {
            // Steps of 7 reach all theatres unless their number is a multiple of 7. An empty array
            // would make the remainder throw.
            var theatre = theatres[(i * 7 + bandOffset * 3) % theatres.Length];
            // Band changes at each step, start every 3 and mix every 9, so 27 steps cover all
            // combinations. With i = 13 and bandOffset 1, band is 14 % 3 = 2, start 4 % 3 = 1 and
            // mix 1 % 3 = 1.
            var band = (i + bandOffset) % 3;
            var start = (StartKind)(i / 3 % 3);
            var mix = (EnemyMix)(i / 9 % 3);
            var s = f.Campaign(tag, i, theatre, start, band, mix);
            if (s is not null && s.ScenarioObjects.Any(o => o.IsEnemy)) list.Add(s);
        }
        return list;
    }
}
