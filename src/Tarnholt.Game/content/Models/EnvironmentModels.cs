// The sky, finish line and power-up effect meshes.
using System.Numerics;
using Tarnholt.Platform;
using static Tarnholt.Game.Content.ModelKit;

namespace Tarnholt.Game.Content;

/// <summary>Sky, finish line and the power-up effect meshes.</summary>
public static class EnvironmentModels
{
    public const float SkyRadius = 60f;
    public static readonly Color32 SkyHorizon = C(0xd8e7f1);
    public static readonly Color32 SkyMid = C(0x9cc4e8);
    public static readonly Color32 SkyZenith = C(0x2f6cc0);
    public const float FinishWidth = 1.6f, FinishDepth = 0.12f;

    /// <summary>A dome seen from inside (normals point to its centre), coloured from a hazy horizon to deep blue at the
    /// top, dipping a little below the horizon so no gap shows, with a ring of low-poly clouds. Meant to be drawn unlit,
    /// without fog, centred on the camera.</summary>
    public static Mesh SkyDome()
    {
        var dome = new MeshBuilder("sky") { Color = SkyHorizon };
        float[] elevations = { -12f, 0f, 4f, 10f, 20f, 34f, 50f, 68f, 90f };
        const int segments = 24;
        var rings = new List<Vector3[]>();
        foreach (float e in elevations)
        {
            float el = e * Mathx.Deg2Rad;
            var ring = new Vector3[segments];
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                float r = SkyRadius * MathF.Cos(el);
                ring[i] = V(r * MathF.Cos(a), SkyRadius * MathF.Sin(el), r * MathF.Sin(a));
            }
            rings.Add(ring);
        }
        dome.Loft(rings, capStart: false, capEnd: false);
        var mesh = dome.Build();
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            mesh.colors[i] = SkyColor(mesh.vertices[i].Y / SkyRadius);
            mesh.normals[i] = -mesh.normals[i];
        }
        // (the merge below winds the dome's faces the way these normals now point: seen from inside)

        var clouds = new MeshBuilder("clouds");
        var rng = new Random(4242);
        for (int c = 0; c < 14; c++)
        {
            float a = MathF.Tau * (c + rng.NextSingle() * 0.6f) / 14f;
            float el = (5f + rng.NextSingle() * 16f) * Mathx.Deg2Rad;
            float dist = SkyRadius * (0.78f + rng.NextSingle() * 0.1f);
            var centre = V(dist * MathF.Cos(el) * MathF.Cos(a), dist * MathF.Sin(el), dist * MathF.Cos(el) * MathF.Sin(a));
            var along = V(-MathF.Sin(a), 0, MathF.Cos(a));
            int puffs = 3 + rng.Next(3);
            float size = 2.2f + rng.NextSingle() * 2.5f;
            for (int p = 0; p < puffs; p++)
            {
                float off = (p - (puffs - 1) * 0.5f) * size * 0.9f;
                float s = size * (0.7f + rng.NextSingle() * 0.5f) * (p == puffs / 2 ? 1.3f : 1f);
                var puff = centre + along * off + V(0, (rng.NextSingle() - 0.3f) * s * 0.3f, 0);
                PaintedEllipsoid(clouds, puff, V(s, s * 0.45f, s), p == puffs / 2 ? 1 : 0, C(0xf8fafc), (cent, n, col) =>
                    n.Y < -0.35f ? C(0xcfd9e3) : n.Y < 0.2f ? C(0xe6ecf2) : col);
            }
        }
        return MeshBuilder.Merge("sky", (mesh, Matrix4x4.Identity), (clouds.Build(), Matrix4x4.Identity));
    }

    /// <summary>Sky colour at a height on the dome (-1 bottom, 0 horizon, 1 top).</summary>
    public static Color32 SkyColor(float height)
    {
        if (height <= 0.05f) return Color32.Lerp(SkyHorizon.Scaled(0.96f), SkyHorizon, (height + 0.2f) / 0.25f);
        if (height < 0.35f) return Color32.Lerp(SkyHorizon, SkyMid, (height - 0.05f) / 0.3f);
        return Color32.Lerp(SkyMid, SkyZenith, (height - 0.35f) / 0.65f);
    }

    /// <summary>A chequered strip across the road (origin on the road surface at the line's centre) under a gantry of
    /// two striped posts and a chequered beam.</summary>
    public static Mesh FinishLine()
    {
        var b = new MeshBuilder("finish");
        var white = C(0xf4f4f0);
        var black = C(0x1c1c1e);
        const int rows = 3;
        float sq = FinishDepth / rows;
        int cols = (int)MathF.Round(FinishWidth / sq);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x0 = -FinishWidth * 0.5f + c * sq, z0 = -FinishDepth * 0.5f + r * sq;
                b.Color = ((r + c) & 1) == 0 ? white : black;
                b.Quad(V(x0, 0.002f, z0), V(x0 + sq, 0.002f, z0), V(x0 + sq, 0.002f, z0 + sq), V(x0, 0.002f, z0 + sq), Vector3.UnitY);
            }

        const float postX = 0.98f, beamY = 0.60f, beamH = 0.10f;
        var red = C(0xd8262b);
        foreach (float s in new[] { -1f, 1f })
        {
            Box(b, C(0x4a4e55), V(s * postX, 0.01f, 0), V(0.12f, 0.02f, 0.12f));
            for (int i = 0; i < 6; i++)
            {
                float y0 = beamY * i / 6f, y1 = beamY * (i + 1) / 6f;
                Box(b, (i & 1) == 0 ? red : white, V(s * postX, (y0 + y1) * 0.5f, 0), V(0.06f, y1 - y0, 0.06f));
            }
        }
        Box(b, C(0x2a2c30), V(0, beamY + beamH * 0.5f, 0), V(2f * postX + 0.1f, beamH, 0.06f));
        // chequered banner on both faces of the beam, lamps on top
        const int bannerRows = 2;
        float bsq = beamH / bannerRows;
        int bannerCols = (int)(2f * postX / bsq);
        foreach (float face in new[] { -1f, 1f })
            for (int r = 0; r < bannerRows; r++)
                for (int c = 0; c < bannerCols; c++)
                {
                    if (((r + c) & 1) == 1) continue; // the beam itself shows dark between the white squares
                    float x = -postX + (c + 0.5f) * bsq;
                    Decal(b, white, V(x, beamY + (r + 0.5f) * bsq, face * 0.03f), V(0, 0, face), new Vector2(bsq, bsq));
                }
        for (int i = 0; i < 5; i++) Lamp(b, V(-0.6f + i * 0.3f, beamY + beamH + 0.015f, 0), V(0.04f, 0.03f, 0.04f), C(0xffe9a8));
        return b.Build();
    }

    /// <summary>A faceted bubble of radius 0.2 centred on its origin, pale cyan, brighter towards the top, with the
    /// facets in slightly different shades so the surface reads when it is drawn see-through.</summary>
    public static Mesh ShieldBubble()
    {
        var b = new MeshBuilder("shield");
        PaintedEllipsoid(b, Vector3.Zero, new Vector3(0.2f), 2, C(0xbfefff), (c, n, col) =>
        {
            float shade = 0.75f + 0.25f * (n.Y * 0.5f + 0.5f);
            float facet = (MathF.Sin(c.X * 91f + c.Y * 57f + c.Z * 33f) * 0.5f + 0.5f) * 0.18f;
            return Color32.Lerp(C(0x59c8ff), C(0xeafcff), shade - 0.4f + facet);
        });
        return b.Build();
    }

    public const float FlameLength = 0.13f;

    /// <summary>A flame starting at its origin (the exhaust) and trailing back along -z: an orange outer cone fading
    /// to clear red at the tip round a short white-hot core.</summary>
    public static Mesh BoosterFlame()
    {
        var b = new MeshBuilder("booster");
        b.Color = Color32.White;
        b.Cone(Vector3.Zero, -Vector3.UnitZ, 0.022f, FlameLength, 10, false);
        int outer = b.VertexCount;
        b.Cone(V(0, 0, -0.002f), -Vector3.UnitZ, 0.012f, FlameLength * 0.5f, 8, false);
        var m = b.Build();
        for (int i = 0; i < m.vertices.Length; i++)
        {
            float t = Mathx.Clamp01(-m.vertices[i].Z / FlameLength);
            m.colors[i] = i < outer
                ? (t < 0.5f ? Color32.Lerp(C(0xffd35a), C(0xff7a1a), t * 2f) : Color32.Lerp(C(0xff7a1a), C(0xd8261a).WithAlpha(0), (t - 0.5f) * 2f))
                : Color32.Lerp(C(0xffffff), C(0xffe27a), t * 2f);
        }
        return m;
    }
}
