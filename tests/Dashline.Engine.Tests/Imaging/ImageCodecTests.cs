/*
 * Checks the image codec by encoding generated gradients and decoding them again, and by feeding
 * it damaged or mismatched bytes that it must refuse with ImageDecodeException. The last two tests
 * follow images into textures: one loads encoded bytes, the other swaps the image under a picture
 * that shows part of it.
 */
using Dashline.Engine.Imaging;

namespace Dashline.Engine.Tests.Imaging;

public class ImageCodecTests
{
    /// <summary>
    /// Both sizes must be at least 2, because the divisions by w - 1 and h - 1 would otherwise
    /// divide by zero. Alpha drops by one per column, so a width of 37 gives 255 down to 219 and
    /// the PNG test has real transparency to preserve.
    /// </summary>
    private static Image Gradient(int w, int h)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                img.SetPixel(x, y, (byte)(x * 255 / (w - 1)), (byte)(y * 255 / (h - 1)), 128, (byte)(255 - x));
            }
        }

        return img;
    }

    [Fact]
    public void Png_RoundTripIsExactIncludingAlpha()
    {
        var original = Gradient(37, 21);
        byte[] png = ImageCodec.EncodePng(original);

        Assert.Equal(ImageFormat.Png, ImageCodec.Detect(png));
        var decoded = ImageCodec.DecodePng(png);
        Assert.Equal(37, decoded.Width);
        Assert.Equal(21, decoded.Height);
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Jpeg_RoundTripStaysWithinTolerance()
    {
        var original = Gradient(64, 48);
        byte[] jpg = ImageCodec.EncodeJpg(original, 95);

        Assert.Equal(ImageFormat.Jpeg, ImageCodec.Detect(jpg));
        var decoded = ImageCodec.Decode(jpg);
        Assert.Equal(64, decoded.Width);
        Assert.Equal(48, decoded.Height);
        double sum = 0;
        // Pixels take four bytes each. Colour may drift under JPEG compression, but the format
        // stores no alpha, so the fourth byte must come back as 255 even where the gradient had
        // less.
        for (int i = 0; i < original.Pixels.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                sum += Math.Abs(original.Pixels[i + c] - decoded.Pixels[i + c]);
            }

            Assert.Equal(255, decoded.Pixels[i + 3]);
        }

        // Divides by the number of colour samples: 64 x 48 pixels with three channels make 9216.
        double meanError = sum / (original.Pixels.Length / 4 * 3);
        Assert.True(meanError < 4, $"mean channel error {meanError:F2}");
    }

    public static TheoryData<byte[]> BadBytes => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 },
        System.Text.Encoding.UTF8.GetBytes("<html>404 Not Found</html>"),
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 },
        new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46 },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Decode_BadBytesThrowImageDecodeException(byte[] bytes)
    {
        // Assert.Throws matches the exact type, so an exception leaking out of the underlying
        // decoder fails the test.
        var e = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(bytes));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Decode_EveryTruncationThrowsOrDecodes_NeverHangs(bool jpeg)
    {
        var original = Gradient(40, 30);
        byte[] full = jpeg ? ImageCodec.EncodeJpg(original) : ImageCodec.EncodePng(original);

        // Some truncated JPEG headers make the underlying decoder loop for ever; the codec must refuse them first.
        for (int length = 0; length < full.Length; length++)
        {
            // Both outcomes pass, since a file cut within its pixel data may still decode, but a
            // decoded picture must keep the full width. Other exception types escape the catch and
            // fail the test.
            try
            {
                var image = ImageCodec.Decode(full[..length]);
                Assert.Equal(40, image.Width);
            }
            catch (ImageDecodeException)
            {
            }
        }
    }

    [Fact]
    public void Decode_PngHeaderWithZeroWidthIsRejected()
    {
        byte[] png = ImageCodec.EncodePng(Gradient(4, 4));

        // IHDR width field (bytes 16..19) set to zero; the decoder must not be trusted with it.
        png[16] = png[17] = png[18] = png[19] = 0;

        Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png));
    }

    [Fact]
    public void DecodePng_RefusesAJpeg()
    {
        byte[] jpg = ImageCodec.EncodeJpg(Gradient(8, 8));

        // The bytes are a valid JPEG that Decode would accept, so the refusal has to come from the
        // PNG-only entry point.
        var e = Assert.Throws<ImageDecodeException>(() => ImageCodec.DecodePng(jpg));
        Assert.Contains("Not a PNG", e.Message);
    }

    [Fact]
    public void Texture_LoadImageReplacesSizeAndBumpsVersion_AndKeepsStateOnFailure()
    {
        var texture = new Texture(50, 50);
        int v0 = texture.Version;

        texture.LoadImage(ImageCodec.EncodePng(Gradient(12, 7)));
        Assert.Equal(12, texture.Width);
        Assert.Equal(7, texture.Height);
        Assert.True(texture.Version > v0);

        // Taken after the successful load, so that the failed one can be shown to leave both
        // version and size alone.
        int v1 = texture.Version;
        Assert.Throws<ImageDecodeException>(() => texture.LoadImage([0, 1, 2]));
        Assert.Equal(v1, texture.Version);
        Assert.Equal(12, texture.Width);
    }

    [Fact]
    public void Picture_SourceIsClampedWhenTheTextureShrinks()
    {
        var texture = new Texture(64, 64);
        var icon = new Picture(texture, new PixelRect(32, 32, 32, 32));

        texture.SetImage(new Image(40, 40));

        // The source began at 32 and the texture now ends at 40, so 40 - 32 = 8 pixels remain on
        // each axis.
        Assert.Equal(new PixelRect(32, 32, 8, 8), icon.Source);
        Assert.Equal(new PixelRect(0, 0, 40, 40), new Picture(texture).Source);
    }
}
