using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Ringway.Desktop.Rendering;

/// <summary>
/// The lit surface shader in its two variants, plain and patterned, each with its own material: a draw goes
/// through the one its pattern needs, and sets only the uniforms that changed since that variant's last draw.
/// </summary>
sealed unsafe class LitShading : IDisposable
{
    readonly Variant _plain = new(false), _patterned = new(true);

    /// <summary>The view's light, fog and eye, in raylib space, for both variants; the next draws set all their own uniforms again.</summary>
    public void BeginView(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eye)
    {
        _plain.BeginView(lightDirection, lightColor, ambient, fogColor, fogRange, eye);
        _patterned.BeginView(lightDirection, lightColor, ambient, fogColor, fogRange, eye);
    }

    /// <summary>Draws a mesh lit; a pattern (1 checker, 2 stripes) lies in the piece's own metres: its scale times its local position, or the places a merged mesh brings.</summary>
    public void Draw(RlMesh mesh, Matrix4x4 model, RlColor color, float emissive, int pattern, Vector4 patternColor, float patternScale, Vector3 objectScale)
    {
        if (pattern == 0) { _plain.Draw(mesh, model, color, emissive); return; }
        _patterned.SetPattern(pattern, patternColor, patternScale, objectScale);
        _patterned.Draw(mesh, model, color, emissive);
    }

    public void Dispose()
    {
        _plain.Dispose();
        _patterned.Dispose();
    }

    sealed class Variant : IDisposable
    {
        readonly Shader _shader;
        readonly Material _material;
        readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogRange, _viewPos, _emissive, _pattern, _patternColor, _patternScale, _objectScale;
        float _lastEmissive;
        int _lastPattern;

        public Variant(bool patterned)
        {
            _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(patterned), Shaders.LitFragment(patterned));
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            int L(string n) => Raylib.GetShaderLocation(_shader, n);
            (_lightDir, _lightColor, _ambient, _fogColor, _fogRange, _viewPos, _emissive) =
                (L("lightDir"), L("lightColor"), L("ambientColor"), L("fogColor"), L("fogRange"), L("viewPos"), L("emissive"));
            if (patterned) (_pattern, _patternColor, _patternScale, _objectScale) = (L("pattern"), L("patternColor"), L("patternScale"), L("objectScale"));
        }

        public void BeginView(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eye)
        {
            Raylib.SetShaderValue(_shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
            _lastEmissive = -1;
            _lastPattern = -1;
        }

        public void SetPattern(int pattern, Vector4 color, float scale, Vector3 objectScale)
        {
            if (pattern != _lastPattern) Raylib.SetShaderValue(_shader, _pattern, _lastPattern = pattern, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_shader, _patternColor, color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _patternScale, MathF.Max(0.01f, scale), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _objectScale, objectScale, ShaderUniformDataType.Vec3);
        }

        public void Draw(RlMesh mesh, Matrix4x4 model, RlColor color, float emissive)
        {
            if (emissive != _lastEmissive) Raylib.SetShaderValue(_shader, _emissive, _lastEmissive = emissive, ShaderUniformDataType.Float);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(mesh, _material, model);
        }

        public void Dispose()
        {
            Raylib.UnloadShader(_shader);
            Raylib.MemFree(_material.Maps);
        }
    }
}
