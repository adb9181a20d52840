using Haunt.Engine;
using Color = Haunt.Engine.Color;

namespace Haunt.Game;

/// <summary>
/// Scales a picture to a new size, by bilinear interpolation or by nearest pixel. The rows are cut into as many
/// slices as there are processor cores (no more than rows): all but the last slice run on worker threads, the last
/// on the calling thread, which then waits until every slice has finished. Workers only read the source colours
/// and write their own rows of the target, so they share nothing else; the count of finished slices is kept
/// under a lock.
/// </summary>
public static class TextureScale
{
    private sealed class Job
    {
        public required Color[] source;
        public required Color[] target;
        public required int sourceWidth;
        public required int sourceHeight;
        public required int targetWidth;
        public required float ratioX;
        public required float ratioY;
        public required bool bilinear;
        public readonly object gate = new();
        public int finished;
    }

    /// <summary>How many threads share the work (tests pin it; 0 means the machine's cores).</summary>
    internal static int Cores { get; set; }

    public static void Bilinear(PixelImage picture, int newWidth, int newHeight) => Scale(picture, newWidth, newHeight, bilinear: true);

    public static void Point(PixelImage picture, int newWidth, int newHeight) => Scale(picture, newWidth, newHeight, bilinear: false);

    private static void Scale(PixelImage picture, int newWidth, int newHeight, bool bilinear)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), $"cannot scale a picture to {newWidth} × {newHeight}");
        int w = picture.Width, h = picture.Height;
        var job = new Job
        {
            source = picture.Pixels,
            target = new Color[newWidth * newHeight],
            sourceWidth = w,
            sourceHeight = h,
            targetWidth = newWidth,
            // Bilinear steps span the source's corners: w − 1 steps across W target pixels.
            ratioX = bilinear ? 1f / ((float)newWidth / (w - 1)) : (float)w / newWidth,
            ratioY = bilinear ? 1f / ((float)newHeight / (h - 1)) : (float)h / newHeight,
            bilinear = bilinear,
        };
        var cores = Cores > 0 ? Cores : Environment.ProcessorCount;
        var slices = Math.Min(cores, newHeight);
        var rowsEach = newHeight / slices;
        for (var i = 0; i < slices - 1; i++)
        {
            var start = i * rowsEach;
            var end = start + rowsEach;
            var worker = new Thread(() => RunSlice(job, start, end)) { IsBackground = true, Name = "picture scale" };
            worker.Start();
        }
        RunSlice(job, (slices - 1) * rowsEach, newHeight); // the last slice takes the rows left over
        while (true)
        {
            lock (job.gate)
            {
                if (job.finished >= slices) break;
            }
            Thread.Sleep(1);
        }
        picture.Replace(newWidth, newHeight, job.target);
    }

    private static void RunSlice(Job job, int startRow, int endRow)
    {
        try
        {
            if (job.bilinear) BilinearRows(job, startRow, endRow);
            else PointRows(job, startRow, endRow);
        }
        finally
        {
            // Counted even if the slice failed, so the caller never waits for ever.
            lock (job.gate) job.finished++;
        }
    }

    private static void BilinearRows(Job job, int startRow, int endRow)
    {
        var src = job.source;
        int w = job.sourceWidth, lastX = w - 1, lastY = job.sourceHeight - 1;
        for (var y = startRow; y < endRow; y++)
        {
            var fy = y * job.ratioY;
            var y0 = (int)MathF.Floor(fy);
            var ty = fy - y0;
            // A picture one pixel high or wide has no second row or column to reach for: it repeats its own.
            var row0 = y0 * w;
            var row1 = Math.Min(y0 + 1, lastY) * w;
            var outRow = y * job.targetWidth;
            for (var x = 0; x < job.targetWidth; x++)
            {
                var fx = x * job.ratioX;
                var x0 = (int)MathF.Floor(fx);
                var tx = fx - x0;
                var x1 = Math.Min(x0 + 1, lastX);
                var top = Color.LerpUnclamped(src[row0 + x0], src[row0 + x1], tx);
                var bottom = Color.LerpUnclamped(src[row1 + x0], src[row1 + x1], tx);
                job.target[outRow + x] = Color.LerpUnclamped(top, bottom, ty);
            }
        }
    }

    private static void PointRows(Job job, int startRow, int endRow)
    {
        var src = job.source;
        var w = job.sourceWidth;
        for (var y = startRow; y < endRow; y++)
        {
            var thisY = (int)MathF.Floor(y * job.ratioY) * w;
            var outRow = y * job.targetWidth;
            for (var x = 0; x < job.targetWidth; x++)
                job.target[outRow + x] = src[thisY + (int)MathF.Floor(x * job.ratioX)];
        }
    }
}
