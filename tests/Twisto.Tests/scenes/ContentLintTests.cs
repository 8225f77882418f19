/*
 * Runs ContentLint.Run on a fresh host, first over the shipped levels, which must give no errors,
 * then with one level registered that breaks several rules at once, whose faults must come back
 * together from a single run.
 */
using Twisto.Platform;
using Twisto.Scenes.Level;

namespace Twisto.Tests.Scenes;

public class ContentLintTests
{
    [Fact]
    public void The_shipped_levels_and_trucks_pass_every_content_rule()
    {
        using var host = TestHost.Create();
        var errors = ContentLint.Run(host);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void A_faulty_level_gets_every_one_of_its_faults_reported_together()
    {
        // A new level has to take the next free index, which is the count before it is registered.
        int index = LevelCatalog.Count;
        var good = LevelCatalogTests.Extra(index);
        var faulty = good with
        {
            Title = LevelCatalog.All[1].Title,
            TimeLimit = 30,
            Build = (c, s) =>
            {
                // The working build goes first, so the level has its bay and the assignment below
                // overrides any route it set.
                good.Build(c, s);
                // A route leg for a vehicle the level does not have, and none into the bay.
                c.Routes[s.Index] = new[] { new RouteLeg("NoSuchCar", new(0, 0, -60)) };
            },
        };
        using var host = TestHost.Create();
        using var extra = LevelCatalog.Register(faulty);
        var errors = ContentLint.Run(host);
        string all = string.Join("\n", errors);
        Assert.Contains("UniqueIds: levels 1, 20 share the title", all);
        Assert.Contains($"TimeLimitsInRange: level {index}: time limit 30 s", all);
        Assert.Contains($"RouteNamesExist: level {index}: the route drives NoSuchCar", all);
        Assert.Contains($"BaysReachableAndLargeEnough: level {index}: no route leg ends in bay", all);
        Assert.All(errors, e => Assert.Contains($"level", e));
    }
}
