/*
 * Checks a memory of boards already served, kept apart by puzzle size, that steers which made
 * puzzle comes next. Next runs numbered tries, reads the board of each result and records the one
 * it serves, while Remember records a board directly. Small numbers serve as fingerprints, so the
 * expected order, oldest first, can be read off the tables.
 */
using ferrix.Tangrove;
using Xunit;

namespace Quadrelle.Tests.Generator;

public class ServedBoardsTests
{
    private static BoardFingerprint B(ulong v) => new(v);

    // A stand-in for a made puzzle: the try that made it and its board.
    private sealed record Made(int Try, BoardFingerprint Board);

    /// <summary>Tries that make the listed boards in turn (null: the try made nothing).</summary>
    private static Func<int, Made?> Tries(params ulong?[] boards) => k => k < boards.Length && boards[k] is { } b ? new Made(k, B(b)) : null;

    public static TheoryData<string, ulong[], ulong?[], int?, ulong[]> NextCases => new()
    {
        // name, boards served before (oldest first), what each try makes, the try served, memory after
        { "a fresh memory serves the first try", [], [7, 8], 0, [7] },
        { "seen boards are passed over for an unseen one", [7, 8], [7, 8, 9], 2, [7, 8, 9] },
        { "a try that makes nothing is passed over", [], [null, 5], 1, [5] },
        { "all seen: the one served longest ago comes again and becomes the newest", [3, 4, 5], [5, 4], 1, [3, 5, 4] },
        { "no try makes anything", [1], [null, null], null, [1] },
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void Next_serves_an_unseen_board_while_one_can_be_made(string name, ulong[] before, ulong?[] tries, int? servedTry, ulong[] after)
    {
        var boards = new ServedBoards();
        foreach (var b in before) boards.Remember(6, B(b));
        // In the all-seen case the memory is 3, 4, 5 and the tries make 5, then 4. Board 3 is
        // older, but no try makes it, so 4 is served from try 1 and moves to the end: 3, 5, 4.
        var served = boards.Next(6, Tries(tries), m => m.Board, tries: tries.Length);
        Assert.True(servedTry == served?.Try, name);
        Assert.Equal(after.Select(B), boards.Served(6));
    }

    [Fact]
    public void Sizes_are_kept_apart_and_each_forgets_its_oldest_beyond_the_capacity()
    {
        var boards = new ServedBoards(capacity: 3);
        foreach (var b in new ulong[] { 1, 2, 3, 4 }) boards.Remember(5, B(b));
        boards.Remember(6, B(1));
        Assert.Equal([B(2), B(3), B(4)], boards.Served(5));
        Assert.False(boards.HasServed(5, B(1)));
        Assert.True(boards.HasServed(6, B(1)));
        // Board 2 is still remembered, so try 0 is passed over and try 1 serves 9. Board 1 would
        // have counted as unseen again.
        Assert.Equal(B(9), boards.Next(5, Tries(2, 9), m => m.Board)!.Board);
    }

    [Fact]
    public void The_memory_comes_back_from_its_save_as_it_was()
    {
        var boards = new ServedBoards();
        boards.Remember(4, B(0xABCDEF0123456789));
        boards.Remember(4, B(1));
        boards.Remember(16, B(2));
        var again = ServedBoards.FromJson(boards.ToJson());
        Assert.Equal(boards.Served(4), again.Served(4));
        Assert.Equal(boards.Served(16), again.Served(16));
        // A board is saved as 16 hex digits, padded with leading zeros, and the oldest comes
        // first.
        Assert.Equal(["ABCDEF0123456789", "0000000000000001"], boards.Save(4));
    }

    /// <summary>
    /// In the fourth case only the first entry is kept: the others are not hex, not a string, null
    /// or 17 digits long, and the key x is no size. In the last, size 4 holds a string instead of a
    /// list, yet size 5 is still read.
    /// </summary>
    public static TheoryData<string?, int, ulong[]> DamagedSaves => new()
    {
        { null, 4, [] },
        { "not json", 4, [] },
        { "[1,2]", 4, [] },
        { """{"4":["0000000000000001","zz",5,null,"00000000000000002"],"x":["0000000000000003"]}""", 4, [1] },
        { """{"4":"0000000000000001","5":["0000000000000003"]}""", 5, [3] },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_keeps_what_can_be_read(string? json, int pieces, ulong[] kept) =>
        Assert.Equal(kept.Select(B), ServedBoards.FromJson(json).Served(pieces));
}
