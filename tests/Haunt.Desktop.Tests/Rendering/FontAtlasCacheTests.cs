/*
 * Asks for the interface font's atlases three times with one temporary cache folder. The first
 * call fills the folder, the second must return the same sizes, glyph metrics, rectangles and
 * pixels, and the third meets a file cut short and must bake and write it anew. The atlases hold
 * native memory, so each list goes through Free; the first list is kept to the end because both
 * later ones are compared with it.
 */
using Haunt.Desktop.UI;
using Raylib_cs;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>The interface font's atlases kept between runs: read back exactly, and never trusted when broken.</summary>
public sealed unsafe class FontAtlasCacheTests : IDisposable
{
    private readonly string _cache = Directory.CreateTempSubdirectory("haunt-fontcache-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    private List<FontBake.Atlas> Bake() => FontBake.Start(ContentFolder.Find(), "Restart 重新开始", _cache)!.Wait();

    /// <summary>
    /// Releases the glyphs, rectangles and image of each atlas. Call it once per list, since the
    /// pointers are invalid afterwards.
    /// </summary>
    private static void Free(List<FontBake.Atlas> atlases)
    {
        foreach (var a in atlases)
        {
            Raylib.UnloadFontData(a.glyphs, a.count);
            Raylib.MemFree(a.recs);
            Raylib.UnloadImage(a.image);
        }
    }

    [Fact]
    public void A_second_start_reads_the_same_atlases_and_a_broken_cache_file_is_baked_over()
    {
        var baked = Bake();
        var file = Assert.Single(Directory.GetFiles(_cache, "font-atlas-*.bin"));
        var cached = Bake();
        try
        {
            Assert.Equal(baked.Count, cached.Count);
            for (var k = 0; k < baked.Count; k++)
            {
                var (a, b) = (baked[k], cached[k]);
                Assert.Equal((a.size, a.count, a.image.Width, a.image.Height, a.image.Mipmaps, a.image.Format),
                    (b.size, b.count, b.image.Width, b.image.Height, b.image.Mipmaps, b.image.Format));
                Assert.True(a.image.Mipmaps > 1, "the atlas should carry its smaller copies");
                for (var i = 0; i < a.count; i++)
                {
                    Assert.Equal((a.glyphs[i].Value, a.glyphs[i].OffsetX, a.glyphs[i].OffsetY, a.glyphs[i].AdvanceX),
                        (b.glyphs[i].Value, b.glyphs[i].OffsetX, b.glyphs[i].OffsetY, b.glyphs[i].AdvanceX));
                    Assert.Equal(a.recs[i], b.recs[i]);
                }
                var bytes = Raylib.GetPixelDataSize(a.image.Width, a.image.Height, a.image.Format);
                // The size covers the full-size picture only; the smaller copies behind it are not
                // part of this comparison.
                Assert.True(new ReadOnlySpan<byte>(a.image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.image.Data, bytes)));
            }
        }
        finally
        {
            Free(cached);
        }

        // Cut short (a crash while writing, a full disk): ignored, baked again and rewritten whole.
        var length = new FileInfo(file).Length;
        // The first 1000 bytes stay intact, so a good beginning alone must not make the file
        // acceptable.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..1000]);
        var again = Bake();
        try
        {
            Assert.Equal(baked.Count, again.Count);
            Assert.Equal(baked[0].count, again[0].count);
            Assert.Equal(length, new FileInfo(file).Length);
        }
        finally
        {
            Free(again);
            Free(baked);
        }
    }
}
