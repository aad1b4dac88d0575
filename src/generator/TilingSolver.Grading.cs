using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ferrix.Tangrove;

public static partial class TilingSolver
{
    /// <summary>The solve behind <see cref="PuzzleGrader"/>: deductions, then one piece of look-ahead, then guesses.</summary>
    /// <remarks>
    /// The tiling lies at a fixed depth of guesses (the solve is the same every time), so a solve that
    /// goes no deeper than <paramref name="guessLimit"/> finds it exactly when it needs no more; past
    /// that the result is unsolved, with <see cref="PuzzleGrading.Guesses"/> one more than the limit.
    /// </remarks>
    internal static PuzzleGrading SolveAsPerson(int gridSize, IReadOnlyList<PolygonData> pieces, long workLimit, int guessLimit)
    {
        if (gridSize < 1 || pieces.Count == 0 || Refusal(gridSize, pieces, out var scaleBits) != null)
            return new PuzzleGrading(PuzzleGrade.Fiendish, 0, 0, 0, false, [], 0);
        // The overlaps of a 16-piece board run to a few hundred thousand: one store a thread, kept between solves.
        var store = spareStore ?? new List<int>();
        Person? person = null;
        spareStore = null;
        try
        {
            person = new Person(gridSize, new Search(gridSize, scaleBits, pieces, long.MaxValue / 2), workLimit, guessLimit, store);
            return person.Solve();
        }
        finally
        {
            person?.Release();
            store.Clear();
            spareStore = store;
        }
    }

    [ThreadStatic] private static List<int>? spareStore;

    /// <summary>
    /// A person at the board. A choice is a shape at a whole grid position; a cell is open while its
    /// probe is uncovered, and a choice is alive while it overlaps no placed piece and is not struck out.
    /// </summary>
    private sealed class Person
    {
        private readonly int grid;
        private readonly Search geometry;
        private readonly IReadOnlyList<Shape> shapes;
        private readonly long workLimit;
        private readonly int guessLimit;
        private readonly int[] choiceShape, choiceX, choiceY;
        // the cells each choice covers and the choices that cover each cell, in runs of two pooled arrays
        private readonly Runs choiceCells;
        private readonly Runs cellChoices;
        private readonly int[][] shapeChoices;
        private readonly int[] firstOfShape;
        // the choices that overlap each choice, found once: a run of the store each (start -1 until found)
        private readonly List<int> overlapStore;
        private readonly int[] overlapStart, overlapCount;
        // per pair of shapes, whether they overlap at each relative place: 0 not known, 1 or -1 known
        // and counted as work, 2 or -2 known from the pair the other way round but not yet counted
        private readonly sbyte[]?[] pairOverlaps;
        private readonly int[] cellsWide, cellsHigh;
        private readonly long scale;
        private readonly Fill[]?[] cellFills;
        // scratch for the look-ahead, marked by a number that grows with each use
        private readonly int[] lostAtCell, cellMark, choiceMark;
        private readonly int[] lostOfShape;
        private readonly List<int> touched = new();
        private int mark;
        private long work;
        private int deadEnds;
        private bool outOfWork;
        private bool tooDeep;

        private sealed class State
        {
            public required bool[] Alive;
            public required int[] AliveOfShape, AliveAtCell, Remaining;
            public required bool[] Covered;
            public required List<GradingStep> Steps;
            public int Open, Left, Guesses, StruckOut;

            public State Clone() => new()
            {
                Alive = (bool[])Alive.Clone(),
                AliveOfShape = (int[])AliveOfShape.Clone(),
                AliveAtCell = (int[])AliveAtCell.Clone(),
                Remaining = (int[])Remaining.Clone(),
                Covered = (bool[])Covered.Clone(),
                Steps = new List<GradingStep>(Steps),
                Open = Open,
                Left = Left,
                Guesses = Guesses,
                StruckOut = StruckOut,
            };
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Person(int grid, Search geometry, long workLimit, int guessLimit, List<int> store)
        {
            this.guessLimit = guessLimit;
            this.grid = grid;
            this.geometry = geometry;
            shapes = geometry.Shapes;
            this.workLimit = workLimit;
            var shape = new List<int>();
            var xs = new List<int>();
            var ys = new List<int>();
            firstOfShape = new int[shapes.Count];
            shapeChoices = new int[shapes.Count][];
            for (var s = 0; s < shapes.Count; s++)
            {
                firstOfShape[s] = shape.Count;
                var start = shape.Count;
                for (var y = 0; y <= shapes[s].LastY; y++)
                    for (var x = 0; x <= shapes[s].LastX; x++)
                    {
                        shape.Add(s);
                        xs.Add(x);
                        ys.Add(y);
                    }
                shapeChoices[s] = Enumerable.Range(start, shape.Count - start).ToArray();
            }
            choiceShape = shape.ToArray();
            choiceX = xs.ToArray();
            choiceY = ys.ToArray();
            var cellStarts = new int[choiceShape.Length + 1];
            for (var c = 0; c < choiceShape.Length; c++) cellStarts[c + 1] = cellStarts[c] + shapes[choiceShape[c]].Probes.Length;
            var cellData = ArrayPool<int>.Shared.Rent(cellStarts[^1]);
            var choiceStarts = new int[grid * grid + 1];
            for (var c = 0; c < choiceShape.Length; c++)
            {
                var at = cellStarts[c];
                foreach (var (px, py) in shapes[choiceShape[c]].Probes)
                {
                    var cell = (choiceY[c] + py) * grid + choiceX[c] + px;
                    cellData[at++] = cell;
                    choiceStarts[cell + 1]++;
                }
            }
            for (var cell = 0; cell < grid * grid; cell++) choiceStarts[cell + 1] += choiceStarts[cell];
            var choiceData = ArrayPool<int>.Shared.Rent(cellStarts[^1]);
            var filled = choiceStarts[..^1];
            // choices in rising order at each cell
            for (var c = 0; c < choiceShape.Length; c++)
                for (var k = cellStarts[c]; k < cellStarts[c + 1]; k++) choiceData[filled[cellData[k]]++] = c;
            choiceCells = new Runs(cellStarts, cellData);
            cellChoices = new Runs(choiceStarts, choiceData);
            overlapStore = store;
            overlapStore.Clear();
            overlapStart = new int[choiceShape.Length];
            Array.Fill(overlapStart, -1);
            overlapCount = new int[choiceShape.Length];
            pairOverlaps = new sbyte[shapes.Count * shapes.Count][];
            scale = geometry.Scale;
            cellsWide = shapes.Select(t => Cells(t.Width)).ToArray();
            cellsHigh = shapes.Select(t => Cells(t.Height)).ToArray();
            cellFills = new Fill[shapes.Count][];
            lostAtCell = new int[grid * grid];
            cellMark = new int[grid * grid];
            choiceMark = new int[choiceShape.Length];
            lostOfShape = new int[shapes.Count];
        }

        public PuzzleGrading Solve()
        {
            var start = new State
            {
                Alive = Enumerable.Repeat(true, choiceShape.Length).ToArray(),
                AliveOfShape = shapeChoices.Select(c => c.Length).ToArray(),
                AliveAtCell = Enumerable.Range(0, grid * grid).Select(cell => cellChoices[cell].Length).ToArray(),
                Remaining = shapes.Select(s => s.Pieces.Count).ToArray(),
                Covered = new bool[grid * grid],
                Steps = new List<GradingStep>(),
                Open = grid * grid,
                Left = shapes.Sum(s => s.Pieces.Count),
            };
            // Pieces whose areas do not make the board's cannot tile it, however they are placed.
            Int128 area = 0;
            foreach (var shape in shapes)
                foreach (var t in shape.Triangles) area += (Int128)Cross(t.Ax, t.Ay, t.Bx, t.By, t.Cx, t.Cy) * shape.Pieces.Count;
            var side = grid * geometry.Scale;
            var solved = area == 2 * (Int128)side * side ? Run(start) : null;
            if (solved == null) return new PuzzleGrading(PuzzleGrade.Fiendish, tooDeep ? guessLimit + 1 : 0, deadEnds, 0, false, [], work);
            return new PuzzleGrading(PuzzleGrading.GradeOf(true, solved.Guesses, solved.StruckOut), solved.Guesses, deadEnds, solved.StruckOut, true, solved.Steps, work);
        }

        /// <summary>Solves on from a state; the solved state, or null at a dead end (or when the work ran out).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private State? Run(State state)
        {
            while (true)
            {
                if (work > workLimit)
                {
                    outOfWork = true;
                    return null;
                }
                var deduced = Deduce(state);
                if (deduced == null) return null;
                if (deduced == true) continue;
                if (state.Left == 0) return state.Open == 0 ? state : null;
                var struck = LookAhead(state);
                if (struck == null) return null;
                if (struck == true) continue;

                if (state.Guesses >= guessLimit)
                {
                    tooDeep = true;
                    return null;
                }
                var options = Tightest(state);
                foreach (var c in options)
                {
                    var next = state.Clone();
                    next.Guesses++;
                    Place(next, c, GradingStepKind.Guess);
                    var solved = Run(next);
                    if (solved != null) return solved;
                    if (outOfWork) return null;
                    deadEnds++;
                }
                return null;
            }
        }

        /// <summary>Places one piece that only one cell or one place allows: true when placed, false when none, null at a contradiction.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool? Deduce(State state)
        {
            var cells = grid * grid;
            for (var cell = 0; cell < cells; cell++)
                if (!state.Covered[cell] && state.AliveAtCell[cell] == 0) return null;
            for (var s = 0; s < shapes.Count; s++)
                if (state.AliveOfShape[s] < state.Remaining[s]) return null;
            for (var cell = 0; cell < cells; cell++)
            {
                if (state.Covered[cell] || state.AliveAtCell[cell] != 1) continue;
                Place(state, FirstAlive(state, cellChoices[cell]), KindOfCell(cell));
                return true;
            }
            for (var s = 0; s < shapes.Count; s++)
            {
                if (state.Remaining[s] == 0 || state.AliveOfShape[s] != state.Remaining[s]) continue;
                Place(state, FirstAlive(state, shapeChoices[s]), GradingStepKind.OnlyPlace);
                return true;
            }
            return false;
        }

        private static int FirstAlive(State state, ReadOnlySpan<int> choices)
        {
            foreach (var c in choices)
                if (state.Alive[c]) return c;
            throw new InvalidOperationException("no choice left alive");
        }

        private static List<int> Alive(State state, ReadOnlySpan<int> choices)
        {
            var alive = new List<int>();
            foreach (var c in choices)
                if (state.Alive[c]) alive.Add(c);
            return alive;
        }

        /// <summary>Gives the pooled arrays back; the person is done with the board.</summary>
        public void Release()
        {
            choiceCells.Release();
            cellChoices.Release();
        }

        /// <summary>Run i of a pooled array: from starts[i] to starts[i + 1].</summary>
        private readonly struct Runs(int[] starts, int[] data)
        {
            public ReadOnlySpan<int> this[int i] => data.AsSpan(starts[i], starts[i + 1] - starts[i]);

            public void Release() => ArrayPool<int>.Shared.Return(data);
        }

        private GradingStepKind KindOfCell(int cell)
        {
            int x = cell % grid, y = cell / grid, last = grid - 1;
            var edges = (x == 0 || x == last ? 1 : 0) + (y == 0 || y == last ? 1 : 0);
            return edges switch { 2 => GradingStepKind.Corner, 1 => GradingStepKind.Edge, _ => GradingStepKind.Gap };
        }

        /// <summary>
        /// Strikes out one choice of a tight cell or piece that would leave another cell or piece with
        /// no place: true when one was struck, false when none, null when a cell or piece has lost every choice.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool? LookAhead(State state)
        {
            var sets = new List<int[]>();
            for (var cell = 0; cell < grid * grid; cell++)
                if (!state.Covered[cell] && state.AliveAtCell[cell] <= PuzzleGrader.LookAheadChoices)
                    sets.Add(Alive(state, cellChoices[cell]).ToArray());
            for (var s = 0; s < shapes.Count; s++)
                if (state.Remaining[s] > 0 && state.AliveOfShape[s] <= PuzzleGrader.LookAheadChoices)
                    sets.Add(Alive(state, shapeChoices[s]).ToArray());
            var tested = new HashSet<int>();
            // The tightest first, cells before pieces and in board order among equals.
            foreach (var set in sets.OrderBy(s => s.Length))
                foreach (var c in set)
                {
                    if (!tested.Add(c) || !LeavesAHole(state, c)) continue;
                    state.Steps.Add(Step(state, c, GradingStepKind.StruckOut));
                    state.StruckOut++;
                    Kill(state, c);
                    return true;
                }
            return false;
        }

        /// <summary>Whether placing choice <paramref name="c"/> leaves an open cell that no choice can fill, or a piece with too few places.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool LeavesAHole(State state, int c)
        {
            mark++;
            touched.Clear();
            Array.Clear(lostOfShape);
            foreach (var cell in choiceCells[c]) cellMark[cell] = mark;
            var s = choiceShape[c];
            Lose(state, c);
            foreach (var d in Overlapping(c)) Lose(state, d);
            if (state.Remaining[s] == 1)
                foreach (var d in shapeChoices[s]) Lose(state, d);
            var hole = false;
            foreach (var cell in touched)
            {
                if (!hole && !state.Covered[cell] && cellMark[cell] != mark && state.AliveAtCell[cell] == lostAtCell[cell]) hole = true;
                lostAtCell[cell] = 0;
            }
            for (var t = 0; t < shapes.Count && !hole; t++)
                if (state.AliveOfShape[t] - lostOfShape[t] < state.Remaining[t] - (t == s ? 1 : 0)) hole = true;
            return hole;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Lose(State state, int d)
        {
            if (!state.Alive[d] || choiceMark[d] == mark) return;
            choiceMark[d] = mark;
            lostOfShape[choiceShape[d]]++;
            work += choiceCells[d].Length;
            foreach (var cell in choiceCells[d])
            {
                if (lostAtCell[cell]++ == 0) touched.Add(cell);
            }
        }

        /// <summary>The alive choices of the open cell or unplaced piece with the fewest of them (a cell first on a tie).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private List<int> Tightest(State state)
        {
            ReadOnlySpan<int> best = [];
            var fewest = int.MaxValue;
            for (var cell = 0; cell < grid * grid; cell++)
                if (!state.Covered[cell] && state.AliveAtCell[cell] < fewest)
                {
                    fewest = state.AliveAtCell[cell];
                    best = cellChoices[cell];
                }
            for (var s = 0; s < shapes.Count; s++)
                if (state.Remaining[s] > 0 && state.AliveOfShape[s] < fewest)
                {
                    fewest = state.AliveOfShape[s];
                    best = shapeChoices[s];
                }
            return Alive(state, best);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Place(State state, int c, GradingStepKind kind)
        {
            work++;
            state.Steps.Add(Step(state, c, kind));
            var s = choiceShape[c];
            state.Remaining[s]--;
            state.Left--;
            foreach (var cell in choiceCells[c])
            {
                state.Covered[cell] = true;
                state.Open--;
            }
            Kill(state, c);
            foreach (var d in Overlapping(c))
                if (state.Alive[d]) Kill(state, d);
            if (state.Remaining[s] == 0)
                foreach (var d in shapeChoices[s])
                    if (state.Alive[d]) Kill(state, d);
        }

        private GradingStep Step(State state, int c, GradingStepKind kind)
        {
            var pieces = shapes[choiceShape[c]].Pieces;
            return new GradingStep(kind, pieces[pieces.Count - state.Remaining[choiceShape[c]]], choiceX[c], choiceY[c]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Kill(State state, int d)
        {
            state.Alive[d] = false;
            state.AliveOfShape[choiceShape[d]]--;
            foreach (var cell in choiceCells[d]) state.AliveAtCell[cell]--;
        }

        /// <summary>The choices whose piece would overlap choice <paramref name="c"/>'s, found once and kept.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private ReadOnlySpan<int> Overlapping(int c)
        {
            if (overlapStart[c] < 0) FindOverlapping(c);
            return CollectionsMarshal.AsSpan(overlapStore).Slice(overlapStart[c], overlapCount[c]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void FindOverlapping(int c)
        {
            var list = overlapStore;
            var start = list.Count;
            var s = choiceShape[c];
            int wide = cellsWide[s], high = cellsHigh[s];
            for (var t = 0; t < shapes.Count; t++)
            {
                var other = shapes[t];
                var columns = other.LastX + 1;
                int otherWide = cellsWide[t], otherHigh = cellsHigh[t];
                // Only positions whose box meets this one's can overlap it.
                for (var y = Math.Max(0, choiceY[c] - otherHigh); y <= Math.Min(other.LastY, choiceY[c] + high); y++)
                    for (var x = Math.Max(0, choiceX[c] - otherWide); x <= Math.Min(other.LastX, choiceX[c] + wide); x++)
                    {
                        var d = firstOfShape[t] + y * columns + x;
                        if (d != c && Overlap(s, t, x - choiceX[c], y - choiceY[c], otherWide, otherHigh)) list.Add(d);
                    }
            }
            overlapStart[c] = start;
            overlapCount[c] = list.Count - start;
            work += overlapCount[c];
        }

        /// <summary>Whether a piece of shape <paramref name="t"/> moved by (dx, dy) from one of shape <paramref name="s"/> overlaps it; kept per pair of shapes.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool Overlap(int s, int t, int dx, int dy, int otherWide, int otherHigh)
        {
            var window = Window(s, t);
            var at = (dy + otherHigh) * (cellsWide[s] + otherWide + 1) + dx + otherWide;
            var known = window[at];
            if (known is 1 or -1) return known > 0;
            // a place looked at for the first time is a step, whether or not the other way round told it already
            work++;
            if (known != 0)
            {
                window[at] = (sbyte)(known / 2);
                return known > 0;
            }
            // Two pieces that hold one cell's probe overlap for sure; the triangles decide the rest.
            var overlap = ByCells(s, t, dx, dy) ?? Search.ShapesOverlap(shapes[s], shapes[t], dx * scale, dy * scale);
            window[at] = overlap ? (sbyte)1 : (sbyte)-1;
            // the same two pieces the other way round: t's piece at (0, 0), s's moved by (-dx, -dy)
            var mirror = Window(t, s);
            var mirrorAt = (cellsHigh[s] - dy) * (otherWide + cellsWide[s] + 1) - dx + cellsWide[s];
            if (mirror[mirrorAt] == 0) mirror[mirrorAt] = overlap ? (sbyte)2 : (sbyte)-2;
            return overlap;
        }

        private sbyte[] Window(int s, int t) =>
            pairOverlaps[s * shapes.Count + t] ??= new sbyte[(cellsWide[s] + cellsWide[t] + 1) * (cellsHigh[s] + cellsHigh[t] + 1)];

        /// <summary>
        /// The cells the two pieces share decide at once when a cell is wholly inside one and not
        /// empty in the other (overlap) or when no cell holds some of both (apart); only when every
        /// shared cell is partly filled in both do the triangles decide.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool? ByCells(int s, int t, int dx, int dy)
        {
            var mine = cellFills[s] ??= CellFills(shapes[s]);
            var theirs = cellFills[t] ??= CellFills(shapes[t]);
            int wide = cellsWide[s], high = cellsHigh[s];
            int otherWide = cellsWide[t], otherHigh = cellsHigh[t];
            var bothPartly = false;
            for (var y = Math.Max(0, dy); y < Math.Min(high, dy + otherHigh); y++)
                for (var x = Math.Max(0, dx); x < Math.Min(wide, dx + otherWide); x++)
                {
                    var a = mine[y * wide + x];
                    var b = theirs[(y - dy) * otherWide + x - dx];
                    if (a == Fill.Empty || b == Fill.Empty) continue;
                    if (a == Fill.Whole || b == Fill.Whole) return true;
                    bothPartly = true;
                }
            return bothPartly ? null : false;
        }

        private enum Fill : byte { Empty, Partly, Whole }

        /// <summary>How much of each cell of its box a shape fills: the area of its triangles clipped to the cell.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private Fill[] CellFills(Shape shape)
        {
            int wide = Cells(shape.Width), high = Cells(shape.Height);
            var fills = new Fill[wide * high];
            var scale = (double)geometry.Scale;
            var cellArea = scale * scale;
            for (var y = 0; y < high; y++)
                for (var x = 0; x < wide; x++)
                {
                    var area = 0.0;
                    foreach (var t in shape.Triangles)
                    {
                        if (t.MaxX <= x * geometry.Scale || t.MinX >= (x + 1) * geometry.Scale || t.MaxY <= y * geometry.Scale || t.MinY >= (y + 1) * geometry.Scale) continue;
                        area += ClippedArea(t, x * scale, y * scale, scale);
                    }
                    // Corners lie on whole or finely halved grid points, so a true sliver is far larger than this.
                    fills[y * wide + x] = area < cellArea * 1e-9 ? Fill.Empty : area > cellArea * (1 - 1e-9) ? Fill.Whole : Fill.Partly;
                }
            return fills;
        }

        /// <summary>The area of a triangle clipped to the square from (x0, y0) with side <paramref name="side"/>.</summary>
        private static double ClippedArea(Tri t, double x0, double y0, double side)
        {
            // Each of the four sides adds at most one corner to the three of the triangle.
            Span<double> xs = stackalloc double[8], ys = stackalloc double[8], nx = stackalloc double[8], ny = stackalloc double[8];
            xs[0] = t.Ax; ys[0] = t.Ay; xs[1] = t.Bx; ys[1] = t.By; xs[2] = t.Cx; ys[2] = t.Cy;
            var n = 3;
            n = Clip(xs, ys, n, nx, ny, 1, 0, -x0);
            n = Clip(nx, ny, n, xs, ys, -1, 0, x0 + side);
            n = Clip(xs, ys, n, nx, ny, 0, 1, -y0);
            n = Clip(nx, ny, n, xs, ys, 0, -1, y0 + side);
            var twice = 0.0;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                twice += xs[i] * ys[j] - ys[i] * xs[j];
            }
            return Math.Abs(twice) / 2;
        }

        /// <summary>One step of Sutherland and Hodgman's clipping: keeps the part where a·x + b·y + c is not negative.</summary>
        private static int Clip(ReadOnlySpan<double> xs, ReadOnlySpan<double> ys, int n, Span<double> outX, Span<double> outY, double a, double b, double c)
        {
            var kept = 0;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                double di = a * xs[i] + b * ys[i] + c, dj = a * xs[j] + b * ys[j] + c;
                if (di >= 0)
                {
                    outX[kept] = xs[i];
                    outY[kept++] = ys[i];
                }
                if ((di >= 0) != (dj >= 0))
                {
                    var f = di / (di - dj);
                    outX[kept] = xs[i] + (xs[j] - xs[i]) * f;
                    outY[kept++] = ys[i] + (ys[j] - ys[i]) * f;
                }
            }
            return kept;
        }

        private int Cells(long length) => (int)((length + geometry.Scale - 1) / geometry.Scale);
    }
}
