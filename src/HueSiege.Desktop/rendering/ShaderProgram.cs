/*
 * Compiles a vertex and a fragment shader from disk, links them and holds the resulting GL program
 * until disposal. Load is the way to an instance, as the constructor is private. Callers look up
 * locations with Uniform, call Use, then hand the locations to the static setters. Those setters
 * write to whichever program is in use, not to a given instance, so Use has to come first.
 */
using System.Numerics;
using HueSiege.Platform.Services;
using Raylib_cs;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// A GLSL 330 program built from NAME.vs and NAME.fs in the shader folder. Matrices are passed in
/// our row-vector convention and transposed here, so the shaders multiply column vectors as usual.
/// A shader that is missing, does not compile or does not link fails alike, naming its file.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private const int GL_FRAGMENT_SHADER = 0x8B30;
    private const int GL_VERTEX_SHADER = 0x8B31;

    private ShaderProgram(string name, uint id)
    {
        Name = name;
        Id = id;
    }

    public string Name { get; }

    public uint Id { get; private set; }

    public static ShaderProgram Load(string directory, string name)
    {
        string vsPath = Path.Combine(directory, name + ".vs");
        string fsPath = Path.Combine(directory, name + ".fs");
        uint vs = Compile(vsPath, GL_VERTEX_SHADER);
        uint fs = Compile(fsPath, GL_FRAGMENT_SHADER);
        // Raylib returns 0 on a failed link. Both stages have compiled by now, so the fault lies
        // in how they fit together; the exception carries the fragment path and its message names
        // the vertex file.
        uint id = Rlgl.LoadShaderProgram(vs, fs);
        if (id == 0)
        {
            throw new AssetException(fsPath, $"does not link with {Path.GetFileName(vsPath)} (the raylib log above says why)");
        }

        return new ShaderProgram(name, id);
    }

    /// <summary>Location of a uniform, -1 when the program has none of that name (the GLSL compiler drops unused ones).</summary>
    public unsafe int Uniform(string name)
    {
        using var utf8 = name.ToUtf8Buffer();
        return Rlgl.GetLocationUniform(Id, utf8.AsPointer());
    }

    public void Use() => Rlgl.EnableShader(Id);

    public static void SetMatrix(int location, in Matrix4x4 rowVectorMatrix)
    {
        // A uniform the program lacks has location -1, so the setters skip negative values and
        // callers need no check of their own.
        if (location >= 0)
        {
            // System.Numerics keeps a translation in the fourth row (M41 to M43); transposing
            // moves it to the fourth column, where column-vector shaders need it.
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));
        }
    }

    public static unsafe void SetFloat(int location, float value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    public static unsafe void SetInt(int location, int value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static unsafe void SetVector2(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public static unsafe void SetVector3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public static unsafe void SetVector4(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    public void Dispose()
    {
        if (Id != 0)
        {
            Rlgl.UnloadShaderProgram(Id);
            // Zeroing the id makes a second Dispose do nothing.
            Id = 0;
        }
    }

    private static unsafe uint Compile(string path, int type)
    {
        string code;
        try
        {
            // Missing files and folders raise subclasses of IOException, so the filter below turns
            // them into AssetException too.
            code = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(path, $"shader cannot be read: {e.Message}", e);
        }

        // The native call reads this buffer through a raw pointer, so it must stay alive until
        // CompileShader returns.
        using var utf8 = code.ToUtf8Buffer();
        uint id = Rlgl.CompileShader(utf8.AsPointer(), type);
        if (id == 0)
        {
            throw new AssetException(path, "shader does not compile (the raylib log above says why)");
        }

        return id;
    }
}
