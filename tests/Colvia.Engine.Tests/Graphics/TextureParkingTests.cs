/*
 * Checks that parking a texture is invisible to whoever uses it: the pixels come back whole by
 * each way of reading, writes survive, and the version does not move. Noise fills a texture with
 * repeatable random bytes, which the tests keep a copy of or compare with a twin that is never
 * parked. The last test parks on one thread while others read, to show that readers do not see
 * half-restored pixels.
 */
using Colvia.Engine.Graphics;
using Colvia.Testing;
using Xunit;

namespace Colvia.Engine.Tests.Graphics;

public sealed class TextureParkingTests : WorldTest
{
    [Theory]
    [InlineData(TextureFormat.Rgba32, 37, 23)]
    [InlineData(TextureFormat.Alpha8, 64, 1)]
    [InlineData(TextureFormat.R8, 1, 1)]
    public void A_parked_texture_reads_back_every_byte_by_each_way_in_without_a_new_version(TextureFormat format, int width, int height)
    {
        var texture = Noise(width, height, format);
        var expected = texture.RawData.ToArray();
        var version = texture.Version;

        // Each way in inflates it: the raw bytes, one pixel, a rectangle the renderer reads, a copy.
        var reads = new Func<Texture, byte[]>[]
        {
            t => t.RawData.ToArray(),
            t => [t.GetPixel32(width - 1, height - 1).R, t.GetPixel32(width - 1, height - 1).A],
            t => ReadRect(t),
            t => t.PixelMemory.ToArray(),
        };
        // Built from its own copy of the bytes and never parked, so it gives the right answer for
        // each reader whatever shape that reader returns.
        var unparked = new Texture(width, height, format, expected.ToArray());
        foreach (var read in reads)
        {
            // Parked afresh for each reader, since the read before has already brought the pixels
            // back.
            texture.Park();
            Assert.True(texture.IsParked);
            Assert.Equal(read(unparked), read(texture));
            Assert.False(texture.IsParked);
            Assert.Equal(version, texture.Version);
        }

        Assert.Equal(expected, texture.RawData.ToArray());
    }

    [Fact]
    public void A_parked_texture_written_again_keeps_the_write_and_parking_twice_or_after_destroy_is_harmless()
    {
        var texture = Noise(16, 16, TextureFormat.Rgba32);
        texture.Park();
        texture.Park();
        // Writes to a parked texture, so the old pixels must be restored first; the later Park
        // then has to store the new value.
        texture.SetPixel32(3, 4, new Color32(1, 2, 3, 4));
        texture.Apply();
        texture.Park();
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel32(3, 4));

        EngineObject.Destroy(texture);
        // Passes by not throwing.
        texture.Park();
    }

    [Fact]
    public async Task Threads_reading_while_another_parks_always_see_the_whole_pixels()
    {
        var texture = Noise(128, 128, TextureFormat.Rgba32);
        var expected = texture.RawData.ToArray();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        var parker = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                texture.Park();
            }
        });
        var readers = Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
        {
            var wrong = 0;
            while (!stop.IsCancellationRequested)
            {
                // Counts mismatches instead of asserting, so a reader keeps running until the two
                // seconds are up.
                wrong += texture.Bytes.AsSpan().SequenceEqual(expected) ? 0 : 1;
            }

            return wrong;
        })).ToArray();
        await parker;
        // A new int array is all zeros, so this expects no wrong read from any of the three
        // readers.
        Assert.Equal(new int[readers.Length], await Task.WhenAll(readers));
    }

    private static Texture Noise(int width, int height, TextureFormat format)
    {
        var bytes = new byte[width * height * (format == TextureFormat.Rgba32 ? 4 : 1)];
        // The seed comes from the size, so a failing case repeats: 37 x 23 gives 1170.
        new Random(width * 31 + height).NextBytes(bytes);
        var texture = new Texture(width, height, format);
        bytes.CopyTo(texture.RawData);
        texture.Apply();
        return texture;
    }

    private static byte[] ReadRect(Texture texture)
    {
        // One uint per pixel whatever the format, so one-byte formats come back as four bytes
        // each.
        var pixels = new uint[texture.Width * texture.Height];
        texture.ReadRect(0, 0, texture.Width, texture.Height, pixels);
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray();
    }
}
