using System.Runtime.InteropServices;
using SkiaSharp;

namespace Starwake.Desktop.Art;

/// <summary>
/// Draws art recipes and packs them into one atlas, a few recipes at a time so that a loading screen
/// can spread the work over frames. Packing is decided up front from the recipes' sizes; each step then
/// draws recipes into their slots. The atlas holds straight-alpha RGBA8 pixels; every sprite is surrounded
/// by <see cref="Padding"/> pixels copied from its own edge, so linear filtering never picks up a neighbour.
/// </summary>
public sealed class AtlasBaker
{
    /// <summary>Border around every sprite, filled by extruding the sprite's edge pixels.</summary>
    public const int Padding = 2;

    /// <summary>Largest atlas side in pixels.</summary>
    public const int MaxSize = 4096;

    private readonly ArtRecipe[] _recipes;
    private readonly (int X, int Y)[] _slots;
    private readonly long _totalArea;
    private readonly byte[] _rgba;
    private readonly Dictionary<string, AtlasRegion> _regions;
    private int _next;
    private long _doneArea;
    private Atlas? _atlas;

    /// <summary>Plans the atlas for the given recipes.</summary>
    /// <exception cref="ArgumentException">Duplicate ids or a size below one pixel.</exception>
    /// <exception cref="InvalidOperationException">The recipes do not fit into <see cref="MaxSize"/>².</exception>
    public AtlasBaker(IEnumerable<ArtRecipe> recipes)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        _recipes = recipes.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in _recipes)
        {
            if (string.IsNullOrEmpty(r.Id) || !seen.Add(r.Id))
            {
                throw new ArgumentException($"Art recipe id '{r.Id}' is empty or not unique.", nameof(recipes));
            }

            if (r.Width < 1 || r.Height < 1 || r.Width > MaxSize - 2 * Padding || r.Height > MaxSize - 2 * Padding)
            {
                throw new ArgumentException($"Art recipe '{r.Id}' has an unusable size {r.Width}x{r.Height}.", nameof(recipes));
            }

            if (r.Slice is { } s && !s.FitsInside(r.Width, r.Height))
            {
                throw new ArgumentException($"Art recipe '{r.Id}' has nine-slice insets outside its size.", nameof(recipes));
            }
        }

        var packed = ShelfPacker.Pack(
            _recipes.Select(r => new ShelfPacker.Item(r.Id, r.Width, r.Height)).ToList(), Padding, MaxSize);
        Width = packed.Width;
        Height = packed.Height;
        _rgba = new byte[Width * Height * 4];
        _slots = _recipes.Select(r => packed.Positions[r.Id]).ToArray();
        _regions = new Dictionary<string, AtlasRegion>(_recipes.Length, StringComparer.Ordinal);
        for (var i = 0; i < _recipes.Length; i++)
        {
            var r = _recipes[i];
            _regions[r.Id] = new AtlasRegion(_slots[i].X, _slots[i].Y, r.Width, r.Height, r.PivotX, r.PivotY) { Slice = r.Slice };
        }

        _totalArea = Math.Max(1, _recipes.Sum(r => (long)r.Width * r.Height));
    }

    /// <summary>Atlas width in pixels (known before baking).</summary>
    public int Width { get; }

    /// <summary>Atlas height in pixels (known before baking).</summary>
    public int Height { get; }

    /// <summary>Fraction of the work done, 0 to 1, weighted by sprite area.</summary>
    public float Progress => _next >= _recipes.Length ? 1f : (float)((double)_doneArea / _totalArea);

    /// <summary>True once every recipe has been drawn.</summary>
    public bool IsComplete => _next >= _recipes.Length;

    /// <summary>The finished atlas.</summary>
    /// <exception cref="InvalidOperationException">Baking is not complete yet.</exception>
    public Atlas Atlas => _atlas ?? throw new InvalidOperationException("The atlas is not baked yet.");

    /// <summary>
    /// Draws up to <paramref name="budget"/> further recipes (at least one; several run in parallel)
    /// and returns the progress afterwards.
    /// </summary>
    public float Step(int budget)
    {
        if (IsComplete)
        {
            return 1f;
        }

        var count = Math.Min(Math.Max(budget, 1), _recipes.Length - _next);
        var first = _next;
        if (count == 1)
        {
            DrawInto(first);
        }
        else
        {
            Parallel.For(first, first + count, DrawInto);
        }

        for (var i = first; i < first + count; i++)
        {
            _doneArea += (long)_recipes[i].Width * _recipes[i].Height;
        }

        _next += count;
        if (IsComplete)
        {
            _atlas = new Atlas(Width, Height, _rgba, _regions);
        }

        return Progress;
    }

    /// <summary>Draws one recipe per iteration and yields the progress after it; ends at 1.</summary>
    public IEnumerable<float> BakeSteps()
    {
        while (!IsComplete)
        {
            yield return Step(1);
        }
    }

    /// <summary>Finishes the bake at once (in parallel) and returns the atlas.</summary>
    public Atlas Bake()
    {
        Step(int.MaxValue);
        return Atlas;
    }

    /// <summary>Bakes the given recipes into an atlas in one call.</summary>
    public static Atlas BakeAll(IEnumerable<ArtRecipe> recipes) => new AtlasBaker(recipes).Bake();

    private void DrawInto(int index)
    {
        var recipe = _recipes[index];
        byte[] pixels;
        try
        {
            pixels = Render(recipe);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidOperationException($"Art recipe '{recipe.Id}' failed to draw.", ex);
        }

        Blit(pixels, recipe.Width, recipe.Height, _slots[index].X, _slots[index].Y);
    }

    /// <summary>Draws a recipe and returns its straight-alpha RGBA8 pixels, with colour bled into clear pixels.</summary>
    internal static byte[] Render(ArtRecipe recipe)
    {
        int w = recipe.Width, h = recipe.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("Cannot create a drawing surface.");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        recipe.Draw(canvas);
        canvas.Flush();

        var pixels = new byte[w * h * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var straight = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!surface.ReadPixels(straight, handle.AddrOfPinnedObject(), w * 4, 0, 0))
            {
                throw new InvalidOperationException("Cannot read the drawn pixels.");
            }
        }
        finally
        {
            handle.Free();
        }

        BleedColour(pixels, w, h);
        return pixels;
    }

    /// <summary>
    /// Gives fully clear pixels next to visible ones the average colour of those neighbours (alpha stays 0),
    /// two rings deep, so straight-alpha bilinear filtering does not darken soft edges.
    /// </summary>
    internal static void BleedColour(byte[] p, int w, int h)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            // Marks pixels that already carry a colour (visible, or bled in an earlier pass).
            var filled = new bool[w * h];
            var any = false;
            for (var i = 0; i < w * h; i++)
            {
                filled[i] = p[i * 4 + 3] != 0 || (p[i * 4] | p[i * 4 + 1] | p[i * 4 + 2]) != 0;
                any |= !filled[i];
            }

            if (!any)
            {
                return;
            }

            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (filled[i])
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var yy = y + dy;
                        if (yy < 0 || yy >= h)
                        {
                            continue;
                        }

                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var xx = x + dx;
                            if (xx < 0 || xx >= w || !filled[yy * w + xx])
                            {
                                continue;
                            }

                            var j = (yy * w + xx) * 4;
                            r += p[j];
                            g += p[j + 1];
                            b += p[j + 2];
                            n++;
                        }
                    }

                    if (n > 0)
                    {
                        p[i * 4] = (byte)(r / n);
                        p[i * 4 + 1] = (byte)(g / n);
                        p[i * 4 + 2] = (byte)(b / n);
                    }
                }
            }
        }
    }

    /// <summary>Copies a sprite into its slot and extrudes its edge pixels into the padding around it.</summary>
    private void Blit(byte[] src, int w, int h, int x0, int y0)
    {
        var stride = Width * 4;
        for (var row = -Padding; row < h + Padding; row++)
        {
            var sy = Math.Clamp(row, 0, h - 1);
            var dst = (y0 + row) * stride + (x0 - Padding) * 4;
            var srcRow = sy * w * 4;
            for (var k = 0; k < Padding; k++)
            {
                Buffer.BlockCopy(src, srcRow, _rgba, dst + k * 4, 4);
            }

            Buffer.BlockCopy(src, srcRow, _rgba, dst + Padding * 4, w * 4);
            for (var k = 0; k < Padding; k++)
            {
                Buffer.BlockCopy(src, srcRow + (w - 1) * 4, _rgba, dst + (Padding + w + k) * 4, 4);
            }
        }
    }
}
