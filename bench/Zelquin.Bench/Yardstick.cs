namespace Zelquin.Bench;

using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

/// <summary>
/// The yardstick: what a bare Raylib-cs program takes for the same work, written the way its examples write it.
/// It opens the same window as the game (540 × 960, resizable, 4× multisampling), compiles one small lighting
/// shader, and draws lit meshes with plain Raylib-cs calls: one cube for the start, or a level's own meshes for the
/// frame time.
/// </summary>
internal static class Yardstick
{
    /// <summary>The bench's own command line for the start yardstick, as a separate process.</summary>
    public const string StartCommand = "yardstick-start";

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        out vec4 color;
        void main()
        {
            normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 normal;
        in vec4 color;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = max(dot(normalize(normal), normalize(vec3(0.35, 1.0, -0.45))), 0.0);
            finalColor = vec4(colDiffuse.rgb * color.rgb * (0.35 + 0.65 * light), colDiffuse.a * color.a);
        }
        """;

    /// <summary>Opens the window, draws one lit cube, notes when that frame was on screen, closes.</summary>
    public static int RunStart()
    {
        var entry = Stopwatch.GetTimestamp();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Yardstick");
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var cube = Raylib.GenMeshCube(1, 1, 1);
        var camera = new Camera3D(new Vector3(2.5f, 2.5f, 2.5f), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(191, 230, 255, 255));
        Raylib.BeginMode3D(camera);
        Raylib.DrawMesh(cube, material, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        var shown = Stopwatch.GetTimestamp();
        Raylib.UnloadMesh(cube);
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        if (Environment.GetEnvironmentVariable("ZELQUIN_STARTUP_REPORT") is { Length: > 0 } path)
        {
            using var stream = File.Create(path);
            using var json = new Utf8JsonWriter(stream);
            json.WriteStartObject();
            json.WriteNumber("entryTimestamp", entry);
            json.WriteNumber("timestampFrequency", Stopwatch.Frequency);
            json.WriteNumber("shownTimestamp", shown);
            json.WriteEndObject();
        }

        return 0;
    }

    /// <summary>
    /// Draws a level's meshes (as the game left them at the level's start, from its camera) for
    /// <paramref name="frames"/> frames at the game's frame cap of 60, and returns each frame's interval (start to
    /// start) and its work before the present, ms.
    /// </summary>
    public static unsafe List<(double Interval, double Work)> DrawLevel(LevelMeshes level, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Yardstick");
        Raylib.SetTargetFPS(60);
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var meshes = level.Parts.Select(Upload).ToList();
        var camera = new Camera3D(level.Eye, level.Eye + level.Forward, level.Up, level.FieldOfView, CameraProjection.Perspective);
        var times = new List<(double, double)>(frames);
        var last = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var start = Stopwatch.GetTimestamp();
            var interval = Stopwatch.GetElapsedTime(last, start).TotalMilliseconds;
            last = start;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(191, 230, 255, 255));
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < meshes.Count; i++)
            {
                var part = level.Parts[i];
                var c = part.Color;
                material.Maps[0].Color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
                Raylib.DrawMesh(meshes[i], material, Matrix4x4.Transpose(part.Model));
            }

            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
            times.Add((interval, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            Raylib.EndDrawing();
        }

        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        return times;
    }

    private static unsafe Mesh Upload(LevelMeshes.Part part)
    {
        var mesh = new Mesh(part.Positions.Length, part.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        for (var i = 0; i < part.Positions.Length; i++)
        {
            positions[i] = part.Positions[i];
            normals[i] = part.Normals[i];
            colors[i] = part.VertexColors[i];
        }

        part.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
