using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Kelp.Engine.Rendering.Texture2D;
using Material = Kelp.Engine.Rendering.Material;

namespace Kelp.Backend.Raylib;

/// <summary>
/// Keeps the shader of the material being drawn bound and its uniforms current. Uniforms are set when
/// a material is bound and again when its <see cref="Material.Version"/> moves; raylib's batch is
/// drawn first, because uniform changes would otherwise reach vertices batched under the old values.
/// The variant (the enabled keywords) is looked up again only when the keywords or shader change.
/// </summary>
internal sealed unsafe class RaylibMaterialBinder(RaylibShaderLibrary shaders, RaylibTextureCache textures)
{
    private readonly ConditionalWeakTable<Material, MaterialState> _states = [];
    private readonly List<(int Location, EngineTexture Texture)> _samplers = [];
    private readonly List<string> _keywordScratch = [];
    private Material? _material;
    private int _materialVersion;
    private ShaderProgram? _program;

    /// <summary>Makes the material current for the next draw; null is the default sprite shader.</summary>
    public void Bind(Material? material)
    {
        if (ReferenceEquals(material, _material) && (material is null || material.Version == _materialVersion))
        {
            if (_program is not null)
            {
                // Texture units are handed out per batch, so samplers are claimed again for every draw.
                BindSamplers(_program);
            }

            return;
        }

        // Another object's material with the same shader and values: nothing to send, the batch goes on.
        if (_material is not null && material is not null && _program is not null && Material.DrawAlike(material, _material))
        {
            _material = material;
            _materialVersion = material.Version;
            BindSamplers(_program);
            return;
        }

        var program = material is null ? null : Resolve(material);
        if (program != _program)
        {
            if (program is null)
            {
                Rl.EndShaderMode();
            }
            else
            {
                Rl.BeginShaderMode(program.Shader);
            }

            _program = program;
        }
        else if (program is not null)
        {
            // Same program, other values: what is batched must be drawn with the old ones.
            Rlgl.DrawRenderBatchActive();
        }

        _material = material;
        _materialVersion = material?.Version ?? 0;
        _samplers.Clear();
        if (program is not null)
        {
            SendUniforms(material!, program);
            BindSamplers(program);
        }
    }

    /// <summary>Back to the default shader, for the end of a frame.</summary>
    public void Reset()
    {
        if (_program is not null)
        {
            Rl.EndShaderMode();
        }

        _program = null;
        _material = null;
        _samplers.Clear();
    }

    private ShaderProgram? Resolve(Material material)
    {
        if (!_states.TryGetValue(material, out var state))
        {
            state = new MaterialState();
            _states.Add(material, state);
        }

        if (state.Resolved && state.ShaderName == material.ShaderName && state.SameKeywords(material.Keywords))
        {
            return state.Program;
        }

        _keywordScratch.Clear();
        foreach (var keyword in material.Keywords)
        {
            _keywordScratch.Add(keyword);
        }

        _keywordScratch.Sort(StringComparer.Ordinal);
        state.Keywords = [.. _keywordScratch];
        state.ShaderName = material.ShaderName;
        state.Program = shaders.Get(material.ShaderName, _keywordScratch);
        state.Resolved = true;
        return state.Program;
    }

    private void SendUniforms(Material material, ShaderProgram program)
    {
        var shader = program.Shader;

        // The dictionaries behind the read-only views, for their allocation-free enumerators.
        if (material.Floats is Dictionary<string, float> floats)
        {
            foreach (var (name, value) in floats)
            {
                var location = program.Location(name);
                if (location >= 0)
                {
                    var v = value;
                    Rl.SetShaderValue(shader, location, &v, ShaderUniformDataType.Float);
                }
            }
        }

        if (material.Colors is Dictionary<string, Kelp.Engine.Core.Color> colors)
        {
            foreach (var (name, value) in colors)
            {
                var location = program.Location(name);
                if (location >= 0)
                {
                    var v = value.ToVector4();
                    Rl.SetShaderValue(shader, location, &v, ShaderUniformDataType.Vec4);
                }
            }
        }

        if (material.Textures is Dictionary<string, EngineTexture> maps)
        {
            foreach (var (name, value) in maps)
            {
                var location = program.Location(name);
                if (location >= 0)
                {
                    _samplers.Add((location, value));
                }
            }
        }
    }

    private void BindSamplers(ShaderProgram program)
    {
        for (var i = 0; i < _samplers.Count; i++)
        {
            var (location, texture) = _samplers[i];
            Rl.SetShaderValueTexture(program.Shader, location, textures.Get(texture));
        }
    }

    /// <summary>The variant last chosen for one material.</summary>
    private sealed class MaterialState
    {
        public bool Resolved;

        public string ShaderName = string.Empty;

        public string[] Keywords = [];

        public ShaderProgram? Program;

        public bool SameKeywords(IReadOnlySet<string> enabled)
        {
            if (enabled.Count != Keywords.Length)
            {
                return false;
            }

            foreach (var keyword in Keywords)
            {
                if (!enabled.Contains(keyword))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
