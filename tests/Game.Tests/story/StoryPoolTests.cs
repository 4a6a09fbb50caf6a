/*
 * Checks the order in which sequences come out of a random pool, and what a pool gives when it is
 * empty, unknown or not yet filled. PoolOf builds a parser with one pool "p" from a list of names,
 * and DrawAll takes sequences from it and returns their names. Draws use the shared GameRandom
 * state, which a test sets by making a World with a seed or by calling InitState, so seeding has
 * to come before drawing.
 */
using Story;

namespace Hollowmere.Game.Tests.story;

/// <summary>Draws from the pools: without repetition, seeded, and what a pool that runs dry gives.</summary>
public class StoryPoolTests : IDisposable
{
    private World world = new(seed: 1);

    public void Dispose() => world.DestroyAll();

    private static StoryParser PoolOf(params string[] names)
    {
        string sequences = string.Concat(names.Select(n => $"<StorySequence name=\"{n}\"><StoryElement name=\"{n}-e\"/></StorySequence>"));
        var parser = new StoryParser($"<S><RandomStorySequences scarePool=\"p\">{sequences}</RandomStorySequences></S>");
        // Fills the list that draws are taken from; parsing alone leaves nothing to draw.
        parser.ResetRandomStorySequences();
        return parser;
    }

    private static List<string?> DrawAll(StoryParser parser, int count) =>
        Enumerable.Range(0, count).Select(_ => parser.GetNextRandomStorySequence("p").name).ToList();

    [Fact]
    public void OfThreeTheFirstDrawIsAOrBTheSecondTheFirstLeftAndTheLastIsC()
    {
        var firsts = new Dictionary<string, int>();
        for (int seed = 0; seed < 400; seed++)
        {
            world = new World(seed: seed);
            var draws = DrawAll(PoolOf("A", "B", "C"), 3);
            firsts[draws[0]!] = firsts.GetValueOrDefault(draws[0]!) + 1;
            // Also rules out C as a first draw, since that would be compared with B, A, C and
            // fail.
            Assert.Equal(draws[0] == "A" ? new[] { "A", "B", "C" } : new[] { "B", "A", "C" }, draws);
        }
        Assert.Equal(new[] { "A", "B" }, firsts.Keys.Order());
        // An even split of 400 seeds is 200; the margin of 50 is wide, and fixed seeds make the
        // count the same on each run.
        Assert.InRange(firsts["A"], 150, 250);              // an even chance, not a fixed pick
    }

    [Fact]
    public void APoolOfTwoAlwaysGivesItsFirstSequenceFirst()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            world = new World(seed: seed);
            // A draw leaves out the last sequence while others remain, so with two there is only
            // one candidate and the seed has no say.
            Assert.Equal(new[] { "A", "B" }, DrawAll(PoolOf("A", "B"), 2));
        }
    }

    [Fact]
    public void DrawsNeverRepeatAndTheSameSeedDrawsTheSameOrder()
    {
        string[] names = { "a", "b", "c", "d", "e", "f", "g" };
        world = new World(seed: 42);
        var first = DrawAll(PoolOf(names), names.Length);
        // Sets the same state as a World with seed 42. PoolOf then builds a full pool again, so
        // both runs start alike.
        GameRandom.InitState(42);
        var again = DrawAll(PoolOf(names), names.Length);
        // The names are already in alphabetical order, so equality after sorting means each was
        // drawn exactly once.
        Assert.Equal(names, first.Order());
        Assert.Equal("g", first[^1]);                        // the last of the list comes last
        Assert.Equal(first, again);

        // Select is lazy, but each step seeds and then draws to the end before the next, so the
        // seeds do not mix.
        var orders = Enumerable.Range(0, 30).Select(seed => { GameRandom.InitState(seed); return string.Concat(DrawAll(PoolOf(names), 7)); });
        Assert.True(orders.Distinct().Count() > 10);
    }

    [Fact]
    public void AUsedUpMissingOrUnreadyPoolGivesAnEmptyStandInAndSaysSo()
    {
        var parser = PoolOf("A");
        var lines = StoryFixtures.Logged(() =>
        {
            Assert.Equal("A", parser.GetNextRandomStorySequence("p").name);
            // "p" is here because its only sequence was just drawn; the other two name no pool at
            // all.
            foreach (string? pool in new[] { "p", "nowhere", null })
            {
                var standIn = parser.GetNextRandomStorySequence(pool);
                Assert.Null(standIn.name);
                Assert.Null(standIn.GetNextStoryElement());
            }
            var notReady = new StoryParser("<S><RandomStorySequences scarePool=\"p\"><StorySequence name=\"A\"/></RandomStorySequences></S>");
            Assert.Null(notReady.GetNextRandomStorySequence("p").name);   // drawable only after ResetRandomStorySequences
        });
        // One line per failed draw, in order. The null pool name prints as nothing after the
        // colon.
        Assert.Equal(new[] { "p", "nowhere", "", "p" }.Select(p => "RANDOM STORY SEQUENCE POOL IS EMPTY: " + p), lines);
    }

    [Fact]
    public void ResettingThePoolsRefillsThemAndRewindsTheirSequences()
    {
        var parser = PoolOf("A", "B");
        var a = parser.GetNextRandomStorySequence("p");
        Assert.NotNull(a.GetNextStoryElement());
        Assert.Null(a.GetNextStoryElement());
        parser.GetNextRandomStorySequence("p");
        Assert.Empty(parser.availableStorySequenceListDictionary["p"]);
        Assert.Equal(2, parser.randomStorySequenceListDictionary["p"].Count);   // the pool as read never shrinks

        parser.ResetRandomStorySequences();
        // The refilled list is back in script order, which the draw below relies on to give A
        // first.
        Assert.Equal(new[] { "A", "B" }, parser.availableStorySequenceListDictionary["p"].Select(s => s.name));
        // A had handed out its element and stood at 1; without the rewind it would play nothing
        // when drawn again.
        Assert.Equal(0, a.storyElementIndex);
        Assert.Same(a, parser.GetNextRandomStorySequence("p"));
    }

    [Fact]
    public void ByNameLooksInThePoolsAsReadAndFindsTheFirstExactMatch()
    {
        var parser = new StoryParser("""
            <S>
              <RandomStorySequences scarePool="p"><StorySequence name="A" loadAssetBundle="false"/></RandomStorySequences>
              <RandomStorySequences scarePool="q"><StorySequence name="A"/></RandomStorySequences>
              <Chapter name="c"><RandomStorySequence byName="nobody"/></Chapter>
            </S>
            """);
        // The A in pool q has no attribute and would read true, so false shows which one was
        // found.
        Assert.False(parser.GetNextRandomStorySequenceByName("A")!.loadAssetBundle);   // pool p comes first
        Assert.Null(parser.GetNextRandomStorySequenceByName("a"));
        var slot = (RandomStorySequence)parser.chapterList[0].storySequenceList[0];
        // No pool reset was needed here: lookup by name does not use the drawable lists, and an
        // unknown name gives null, not an exception.
        Assert.Null(slot.name);                                   // names nothing: plays nothing
        Assert.Null(slot.GetNextStoryElement());
    }
}
