/*
 * Tests the world's path search and the component that asks it for paths. Each test calls Search,
 * which builds a walk grid from a text map and sets it on the world's PathSearch. It then either
 * calls Find for an answer at once, or has a PathSeeker ask and steps frames until the callback
 * runs. Cells are 1 wide, so the point (5.5, 0.5) lies in cell (5, 0), which is wall.
 */
using System.Numerics;
using Engine;
using TestKit;

namespace Tests;

[Collection(Collections.World)]
public class PathSearchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own world
    /// and the frame numbers asserted below start afresh.
    /// </summary>
    private readonly TestWorld _t = new();
    public void Dispose() => _t.Dispose();

    // 10 x 6 cells of 1; a wall at x 5 with a gap at y 4.
    private const string Walls =
        ".....#....\n" +
        "..........\n" +
        ".....#....\n" +
        ".....#....\n" +
        ".....#....\n" +
        ".....#....\n";

    /// <summary>
    /// The grid is 10 by 6 whatever map is passed. It is set on the world's PathSearch, so a second
    /// call within a test would replace the first map.
    /// </summary>
    private PathSearch Search(string walls = Walls)
    {
        var layer = SceneObject.Create("0").AddComponent<TileLayer>();
        layer.Load(walls);
        var search = _t.World.PathSearch;
        search.Grid = WalkGrid.FromLayer(layer, 10, 6);
        return search;
    }

    [Fact]
    public void A_clear_way_is_one_segment_and_a_wall_is_walked_round_through_its_gap()
    {
        var search = Search();
        var straight = search.Find(new Vector2(0.5f, 0.5f), new Vector2(4.2f, 3.7f));
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(4.2f, 3.7f) }, straight.Points);

        var from = new Vector2(1.5f, 0.5f);
        var to = new Vector2(8.3f, 0.6f);
        var round = search.Find(from, to);
        Assert.False(round.Failed);
        Assert.Equal(from, round.Points[0]);
        Assert.Equal(to, round.Points[^1]);
        Assert.True(round.Points.Count >= 3, string.Join(" ", round.Points));
        var grid = search.Grid!;
        // Twenty-one samples on each segment catch a line that clips the wall between two clear
        // points, which a look at the points alone would miss.
        for (var i = 1; i < round.Points.Count; i++)
            for (var k = 0; k <= 20; k++)
            {
                var p = Vector2.Lerp(round.Points[i - 1], round.Points[i], k / 20f);
                var (x, y) = grid.CellOf(p);
                Assert.False(grid.IsBlocked(x, y), $"segment {i} crosses a wall at {p}");
            }
    }

    [Theory]
    [InlineData(1.5f, 0.5f, 11f, 0.5f, PathError.EndOutside)]
    [InlineData(1.5f, 0.5f, 5.5f, 0.5f, PathError.EndBlocked)]
    [InlineData(-1f, 0.5f, 1.5f, 0.5f, PathError.StartOutside)]
    [InlineData(1.5f, 0.5f, 8.5f, 0.5f, PathError.NoPath)]
    public void Unreachable_ends_answer_an_error(float fx, float fy, float tx, float ty, PathError error)
    {
        // Filling the gap row closes the wall from bottom to top. The cell at (8.5, 0.5) is then
        // free but out of reach, which gives NoPath, while (5.5, 0.5) is in the wall itself and
        // gives EndBlocked.
        var search = Search(Walls.Replace("..........\n", ".....#....\n", StringComparison.Ordinal));
        var answer = search.Find(new Vector2(fx, fy), new Vector2(tx, ty));
        Assert.Equal(error, answer.Error);
        Assert.Empty(answer.Points);
    }

    [Fact]
    public void A_corner_is_not_cut_and_a_start_inside_a_wall_still_finds_its_way()
    {
        // The first text row is the top one, so the blocked cell is (0, 0). A straight line from
        // cell (1, 0) to (0, 1) would touch its corner.
        var search = Search("..\n#.\n");
        Assert.Equal(PathError.NoGrid, new PathSearchProbe(_t.World).NoGrid);
        var answer = search.Find(new Vector2(1.5f, 0.5f), new Vector2(0.5f, 1.5f));
        Assert.Equal(3, answer.Points.Count);   // round the blocked corner, not across it
        Assert.Equal(new Vector2(1.5f, 1.5f), answer.Points[1]);
        Assert.False(search.Find(new Vector2(0.5f, 0.5f), new Vector2(1.5f, 1.5f)).Failed);
    }

    /// <summary>
    /// Takes the grid off for one search and puts it back, so that the searches after it still have
    /// their map.
    /// </summary>
    private sealed class PathSearchProbe
    {
        public PathSearchProbe(World w)
        {
            var grid = w.PathSearch.Grid;
            w.PathSearch.Grid = null;
            NoGrid = w.PathSearch.Find(Vector2.Zero, Vector2.One).Error;
            w.PathSearch.Grid = grid;
        }

        public PathError NoGrid { get; }
    }

    [Fact]
    public void Asks_are_answered_in_a_later_frame_scripts_set_answer_and_delay_and_only_the_latest_ask_is_answered()
    {
        var search = Search();
        var seeker = SceneObject.Create("hero").AddComponent<PathSeeker>();
        var answers = new List<string>();
        _t.Frame();
        seeker.StartPath(new Vector2(0.5f, 0.5f), new Vector2(2.5f, 0.5f), a => answers.Add($"{_t.World.Clock.FrameCount}:{a.Points.Count}"));
        Assert.Empty(answers);
        Assert.True(seeker.IsWaiting);
        _t.Frame();
        Assert.Equal(new[] { "2:2" }, answers);

        // Asked after frame 2 with a delay of 3, the answer is due in frame 5: two frames bring
        // nothing, the third does. This ask uses the script up, and the next ones get searched
        // paths again.
        search.ScriptAnswer(new PathAnswer(PathError.NoPath), delayFrames: 3);
        seeker.StartPath(Vector2.Zero, Vector2.One, a => answers.Add($"{_t.World.Clock.FrameCount}:{a.Error}"));
        _t.Frames(2);
        Assert.Single(answers);
        _t.Frame();
        Assert.Equal("5:NoPath", answers[^1]);

        seeker.StartPath(new Vector2(0.5f, 0.5f), new Vector2(1.5f, 0.5f), _ => answers.Add("replaced"));
        seeker.StartPath(new Vector2(0.5f, 0.5f), new Vector2(3.5f, 0.5f), a => answers.Add($"latest:{a.Points[^1].X}"));
        _t.Frame();
        Assert.Equal("latest:3.5", answers[^1]);
        Assert.DoesNotContain("replaced", answers);

        seeker.StartPath(Vector2.Zero, Vector2.One, _ => answers.Add("hidden"));
        // Switching the object off drops the open ask, and switching it on again does not revive
        // it.
        seeker.Owner.SetActive(false);
        seeker.Owner.SetActive(true);
        _t.Frames(2);
        Assert.DoesNotContain("hidden", answers);
        // Replaced and dropped asks are recorded too: two answered, then replaced, latest and
        // hidden make five.
        Assert.Equal(5, search.Asks.Count);
    }
}
