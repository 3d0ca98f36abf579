/*
 * Renders a clip into an RGB byte array and saves it as a PNG. Write builds a detached stickman,
 * poses it at eight times across the clip and has DrawFigure paint it twice per time, once for the
 * upper row and once for the lower. DrawFigure projects the bones to pixels, Capsule fills them
 * and Put stores the colours in the shared array. Png then packs the finished array into chunks,
 * with BE writing big-endian numbers and Crc the checksums.
 */
using System.IO.Compression;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Animation.Authoring;

/// <summary>
/// Draws contact sheets of a clip (a row seen three-quarter from the front, a row from the side,
/// samples across the clip) into a PNG, for an author to look at the motion without the game.
/// Left limbs are blue, right limbs red.
/// </summary>
public static class PosePreview
{
    private const int Cell = 150, Samples = 8;

    public static void Write(AnimationClip clip, string pngPath)
    {
        int w = Cell * Samples, h = Cell * 2;
        var img = new byte[w * h * 3];
        Array.Fill(img, (byte)245);
        var root = GameObject.CreateDetached("preview");
        var model = StickmanRig.Build(root);
        model.Transform.LocalScale = Vector3.One;
        var byName = model.Bones.ToDictionary(b => b.GameObject.Name, b => b.Transform);
        // Translates track order into joint order: map[track] is the index in StickmanJoints.All,
        // which rot and pos share.
        var map = clip.Tracks.Select(t => Array.IndexOf(StickmanJoints.All, t.Joint)).ToArray();
        var rot = new Quaternion[StickmanJoints.All.Length];
        var pos = new Vector3[StickmanJoints.All.Length];
        var cursors = new int[clip.Tracks.Length];
        for (int i = 0; i < Samples; i++)
        {
            // A loop ends where it starts, so its samples stop one step short: 2.4 s gives steps
            // of 0.3 s up to 2.1 s. A one-shot divides by 7 so that the last sample shows the
            // final pose.
            float t = clip.Length * i / (clip.IsLooping ? Samples : Samples - 1);
            // Start from defaults for every sample, so a joint without a rotation track shows the
            // rest rotation and one without a position track keeps its place.
            for (int j = 0; j < rot.Length; j++) { rot[j] = Quaternion.Identity; pos[j] = byName[StickmanJoints.All[j]].LocalPosition; }
            clip.Sample(t, clip.IsLooping, map, cursors, rot, pos);
            for (int j = 0; j < rot.Length; j++)
            {
                byName[StickmanJoints.All[j]].LocalRotation = rot[j];
                byName[StickmanJoints.All[j]].LocalPosition = pos[j];
            }
            DrawFigure(img, w, model, i * Cell, 0, EulerMath.FromEuler(0, 180 + 35, 0));
            DrawFigure(img, w, model, i * Cell, Cell, EulerMath.FromEuler(0, -90, 0));
        }
        System.IO.File.WriteAllBytes(pngPath, Png(img, w, h));
    }

    private static void DrawFigure(byte[] img, int w, BoneFigure model, int ox, int oy, Quaternion view)
    {
        // The rig's height fills 120 of the 150 pixels in a cell, leaving room for raised arms and
        // jumps.
        const float scale = Cell * 0.8f / StickmanRig.RigHeight;
        var inv = Quaternion.Inverse(view);
        // Painter's order: farthest bone first.
        var bones = model.Bones.Select(b =>
        {
            b.GetWorldSegment(out var s, out var e, out var r);
            s = Vector3.Transform(s, inv); e = Vector3.Transform(e, inv);
            return (b, s, e, r, depth: (s.Z + e.Z) / 2);
        }).OrderByDescending(x => x.depth).ToList();
        // Ground line.
        for (int x = ox + 5; x < ox + Cell - 5; x++) Put(img, w, x, oy + Cell - 12, (150, 150, 150));
        foreach (var (b, s, e, r, _) in bones)
        {
            string n = b.GameObject.Name;
            var col = n.EndsWith(".L") ? ((byte)40, (byte)90, (byte)220) : n.EndsWith(".R") ? ((byte)220, (byte)50, (byte)40) : ((byte)30, (byte)30, (byte)30);
            if (b.Shape == BoneShape.Ball) col = (90, 90, 90);
            // Image rows grow downward, so Y is subtracted; model height 0 falls on the ground
            // line, 12 pixels above the cell's bottom.
            var a2 = new Vector2(ox + Cell / 2 + s.X * scale, oy + Cell - 12 - s.Y * scale);
            var b2 = new Vector2(ox + Cell / 2 + e.X * scale, oy + Cell - 12 - e.Y * scale);
            float rr = MathF.Max(1.2f, r * scale);
            // A ball is drawn as a disc at the segment's end, so both capsule ends collapse to one
            // point.
            if (b.Shape == BoneShape.Ball) a2 = b2;
            Capsule(img, w, a2, b2, rr, col);
        }
    }

    private static void Capsule(byte[] img, int w, Vector2 a, Vector2 b, float r, (byte, byte, byte) col)
    {
        int h = img.Length / 3 / w;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r);
        var ab = b - a;
        // The floor avoids dividing by zero when both ends coincide, as they do for balls.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = Math.Max(0, y0); y <= Math.Min(h - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(w - 1, x1); x++)
            {
                var p = new Vector2(x, y);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                if (Vector2.Distance(p, a + ab * t) <= r) Put(img, w, x, y, col);
            }
    }

    private static void Put(byte[] img, int w, int x, int y, (byte r, byte g, byte b) c)
    {
        int i = (y * w + x) * 3;
        // Guards the array's ends only; x must already lie within the row, or the pixel lands on a
        // neighbouring one.
        if (i < 0 || i + 2 >= img.Length) return;
        img[i] = c.r; img[i + 1] = c.g; img[i + 2] = c.b;
    }

    private static byte[] Png(byte[] rgb, int w, int h)
    {
        using var raw = new MemoryStream();
        // Each row starts with filter byte 0 (unfiltered). The inner using closes the compressor
        // before raw is read, because closing writes the end of the stream.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgb, y * w * 3, w * 3); }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        // Eight bits per channel, colour type 2 (RGB); the remaining header bytes stay 0.
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        // The checksum covers type and data, but the length counts the data alone.
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(td)); s.Write(crc);
    }

    private static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
