/*
 * Turns a mesh, a material and a pass into one indexed GL draw, and compiles the shader variants
 * this takes. DrawMesh uploads the mesh when its version moved, finds the variant for the
 * material's keywords through Variant (Compile on first use), then either sets the model matrices
 * alone or runs ApplyState and SetUniforms in full. The _bound fields carry that choice from one
 * draw to the next. Prepare does the uploads and the compiling ahead of the first draw. The GPU
 * objects are kept on the mesh and the shader themselves, and are made anew when the GL context is
 * another one.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlBlendMode = Raylib_cs.BlendMode;

namespace Haulmark.Engine.Raylib;

public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// Samplers may use units 0 to 7. One that Compile numbered 8 or higher is skipped when the
    /// uniforms are set.
    /// </summary>
    private const int MaxTextureUnits = 8;

    /// <inheritdoc />
    public void Prepare(Mesh mesh, Material material)
    {
        // An empty mesh with room for vertices (skid marks, filled during play) gets its buffers too.
        if (mesh.IsDestroyed || mesh.Vertices.Length == 0) return;
        // Uploads and compiling change GL bindings, so waiting 2D quads are drawn first and the
        // kept material is let go. Clearing _batchMatrixSet makes the next 2D draw set its
        // matrices again.
        FlushBatch();
        UnbindMaterial();
        _batchMatrixSet = false;
        var gm = GpuMeshOf(mesh);
        if (gm.Version != mesh.Version) gm.Upload(mesh, ref _shortScratch);
        var shader = material.Shader;
        // Looking up the variant compiles it if need be, so the first real draw does not have to.
        var variant = Variant(shader, shader.KeywordMask(material));
        if (variant.Program == 0) return;
        var uniforms = shader.Uniforms;
        for (var i = 0; i < uniforms.Count; i++)
        {
            // Textures are uploaded only for samplers this variant really reads. The shadow map is
            // left out because it comes from the pass, not from the material.
            if (variant.Locations[i] < 0 || !uniforms[i].IsTexture || variant.Builtins[i] == (int)Builtin.ShadowMap) continue;
            if (material.TryGetProperty(uniforms[i].Name, out var p) && p.Kind == MaterialPropertyKind.Texture && p.Texture is { IsDestroyed: false } tex)
                Sampled(tex);
        }
    }

    /// <inheritdoc />
    public void Prepare(Texture texture)
    {
        if (texture.IsDestroyed) return;
        FlushBatch();
        UnbindMaterial();
        Sampled(texture);
    }

    /// <summary>
    /// Finds the mesh's GPU object, or attaches an empty one when there is none or it belongs to
    /// another GL context. Nothing is uploaded here: callers compare the versions afterwards and
    /// call Upload.
    /// </summary>
    private static GpuMesh GpuMeshOf(Mesh mesh)
    {
        if (mesh.Gpu is not GpuMesh gm || gm.Context != GpuContext.Current)
        {
            gm = new GpuMesh();
            mesh.Gpu = gm;
        }
        return gm;
    }

    /// <summary>
    /// True (the default) to leave a draw's program, render state, textures and material uniforms in place for the
    /// next draw of the same material in the same pass, which then sets only its model matrices: the city's chunks,
    /// all of one material, are drawn in a row. False sets everything for every draw (to compare the two).
    /// </summary>
    public bool KeepsMaterialBound { get; set; } = true;

    // What the last mesh draw left bound: its variant (null: nothing), material and that material's version, the
    // globals' version, the pass and the texture units in use. Anything else that touches the GL state (a pass, the
    // 2D batch, a copy, an upload outside a draw) unbinds it first.
    private ShaderVariant? _boundVariant;
    private Material? _boundMaterial;
    /// <summary>
    /// A copy of Material.Version at bind time. If the material's version has moved since, the next
    /// draw sets all its uniforms again.
    /// </summary>
    private int _boundMaterialVersion;
    private int _boundGlobalsVersion;
    private int _boundPass;
    /// <summary>
    /// One more than the highest unit bound, so UnbindMaterial knows how far to go: units 0 and 2
    /// in use give 3.
    /// </summary>
    private int _boundUnits;
    /// <summary>
    /// BeginPass raises this by one, so a material bound in one pass never counts as bound in the
    /// next, whose camera, light and target may differ.
    /// </summary>
    private int _passSerial;

    /// <inheritdoc />
    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 model, in RenderPass pass)
    {
        if (mesh.IsDestroyed || mesh.VertexCount == 0) return;
        // Quads and text queued before this mesh have to reach the screen before it, or the
        // drawing order would change.
        FlushBatch();
        _batchMatrixSet = false;
        var gm = GpuMeshOf(mesh);
        if (gm.Version != mesh.Version) gm.Upload(mesh, ref _shortScratch);
        var shader = material.Shader;
        var variant = Variant(shader, shader.KeywordMask(material));
        // A variant that failed to compile has program 0, and Bind can refuse the submesh. Either
        // way nothing is drawn, and the vertex array is unbound so that later buffer calls cannot
        // alter it.
        if (variant.Program == 0 || !gm.Bind(subMesh))
        {
            Rlgl.DisableVertexArray();
            return;
        }
        // With a hundred chunks of one material in a row, the first takes the full path below and
        // the other 99 set only their matrices. A changed keyword shows up as a different variant,
        // a changed property as a different material version.
        if (KeepsMaterialBound && variant == _boundVariant && material == _boundMaterial && material.Version == _boundMaterialVersion
            && Shader.GlobalsVersion == _boundGlobalsVersion && _boundPass == _passSerial)
        {
            SetModel(variant, model);
        }
        else
        {
            // The old units are released before _boundUnits is overwritten. Otherwise a material
            // with fewer textures would leave the higher units bound for good.
            UnbindMaterial();
            ApplyState(shader, pass);
            Rlgl.EnableShader(variant.Program);
            _boundUnits = SetUniforms(variant, shader, material, model, pass);
            _boundVariant = variant;
            _boundMaterial = material;
            _boundMaterialVersion = material.Version;
            _boundGlobalsVersion = Shader.GlobalsVersion;
            _boundPass = _passSerial;
        }
        // These constants belong to the GL context, not to the vertex array, so they are set for
        // each draw, also when the material was kept.
        SetMissingAttributes(gm);
        gm.Bind(subMesh);
        // A shadow pass draws the mesh's casting indices only (they come first).
        var count = pass.ShadowCaster ? Math.Min(gm.IndexCounts[subMesh], mesh.GetShadowIndexCount(subMesh)) : gm.IndexCounts[subMesh];
        // The index width was decided at upload: 16-bit indices go through rlgl, which draws only
        // those, and 32-bit ones through the direct GL call.
        if (gm.ShortIndices) Rlgl.DrawVertexArrayElements(0, count, null);
        else GlNative.DrawElementsUInt(count, 0);
        GpuDraws++;
        _frameDraws++;
        _frameTriangles += count / 3;
        Rlgl.DisableVertexArray();
        if (!KeepsMaterialBound) UnbindMaterial();
    }

    /// <summary>Unbinds the textures and the program the last mesh draw left bound (nothing when none is).</summary>
    private void UnbindMaterial()
    {
        if (_boundVariant == null) return;
        // Both the 2D and the cube binding of each unit are cleared, since the record does not say
        // which kind a unit held. Slot 0 is made active at the end because rlgl's texture calls
        // work on the active slot.
        for (var u = _boundUnits - 1; u >= 0; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
            Rlgl.DisableTextureCubemap();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        _boundVariant = null;
        _boundMaterial = null;
        _boundUnits = 0;
    }

    /// <summary>Sets the variant's model-dependent built-ins only (the rest is still set from the last draw).</summary>
    private static void SetModel(ShaderVariant v, in Matrix4x4 model)
    {
        if (v.ModelLocation >= 0) Rlgl.SetUniformMatrix(v.ModelLocation, GlMatrix.ToGl(model));
        if (v.NormalMatrixLocation >= 0)
        {
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scaling: a model scaled (2, 1, 1) gives a normal matrix scaled (0.5, 1, 1).
            Matrix4x4.Invert(model, out var inv);
            Rlgl.SetUniformMatrix(v.NormalMatrixLocation, GlMatrix.ToGl(Matrix4x4.Transpose(inv)));
        }
    }

    /// <summary>
    /// Sets depth, blending and culling from the shader. A screen-space pass overrides it: no depth
    /// test, no depth writes and no culling, whatever the shader asks for.
    /// </summary>
    private static void ApplyState(Shader shader, in RenderPass pass)
    {
        if (shader.ZTest && !pass.ScreenSpace) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        if (shader.ZWrite && !pass.ScreenSpace) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        switch (shader.Blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RlBlendMode.Alpha);
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RlBlendMode.Additive);
                break;
        }
        if (shader.Cull == CullMode.Off || pass.ScreenSpace)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        // Our front faces wind clockwise on screen, OpenGL's counter-clockwise: culling our back faces means culling GL's front faces.
        var cullGlFront = (shader.Cull == CullMode.Back) != pass.InvertCulling;
        // rlgl takes 0 for front and 1 for back. Cull.Back in a normal pass gives true and culls
        // GL's front faces; with InvertCulling, where the winding is mirrored, it gives false and
        // culls GL's back faces.
        Rlgl.SetCullFace(cullGlFront ? 0 : 1);
    }

    /// <summary>
    /// Gives the shader constant inputs for the streams a mesh lacks: normal up, UV (0, 0), white
    /// colour, and tangent along +X with handedness 1. White leaves a colour multiplied by the
    /// vertex colour unchanged. The numbers 1 to 4 are the attribute locations.
    /// </summary>
    private static void SetMissingAttributes(GpuMesh gm)
    {
        if (!gm.HasNormals)
        {
            var n = new Vector3(0, 1, 0);
            Rlgl.SetVertexAttributeDefault(1, &n, (int)ShaderAttributeDataType.Vec3, 1);
        }
        if (!gm.HasUv)
        {
            var uv = Vector2.Zero;
            Rlgl.SetVertexAttributeDefault(2, &uv, (int)ShaderAttributeDataType.Vec2, 1);
        }
        if (!gm.HasColors)
        {
            var c = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &c, (int)ShaderAttributeDataType.Vec4, 1);
        }
        if (!gm.HasTangents)
        {
            var t = new Vector4(1, 0, 0, 1);
            Rlgl.SetVertexAttributeDefault(4, &t, (int)ShaderAttributeDataType.Vec4, 1);
        }
    }

    /// <summary>Sets every uniform the variant uses; returns the number of texture units bound.</summary>
    private int SetUniforms(ShaderVariant v, Shader shader, Material material, in Matrix4x4 model, in RenderPass pass)
    {
        var uniforms = shader.Uniforms;
        var units = 0;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var loc = v.Locations[i];
            // A uniform this variant does not use has location -1, and its texture is then neither
            // looked up nor uploaded.
            if (loc < 0) continue;
            var u = uniforms[i];
            var builtin = v.Builtins[i];
            if (builtin == (int)Builtin.ShadowMap)
            {
                var unit = v.Units[i];
                if (unit < 0 || unit >= MaxTextureUnits || !_shadows) continue;
                Rlgl.ActiveTextureSlot(unit);
                // Without a map this pass's strength is 0 and the shader never samples; it still gets a depth texture.
                var map = pass.ShadowMap != null && !pass.ShadowMap.IsDestroyed && !pass.ShadowCaster ? pass.ShadowMap : _noShadow;
                // Taken from RenderTarget directly, not through Sampled, so the sampling settings
                // are not looked at again here.
                Rlgl.EnableTexture(RenderTarget(map).Id);
                Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
                units = Math.Max(units, unit + 1);
                continue;
            }
            if (builtin >= 0)
            {
                SetBuiltin((Builtin)builtin, loc, model, pass);
                continue;
            }
            if (u.IsTexture)
            {
                Texture? tex = null;
                // The material's own texture property wins over a global of the same name, even
                // when it holds null: the global is asked only if the material has no such texture
                // property.
                if (material.TryGetProperty(u.Name, out var p) && p.Kind == MaterialPropertyKind.Texture) tex = p.Texture;
                else if (Shader.TryGetGlobalTexture(u.Name, out var g)) tex = g;
                var unit = v.Units[i];
                if (unit < 0 || unit >= MaxTextureUnits) continue;
                Rlgl.ActiveTextureSlot(unit);
                if (u.Type == ShaderUniformType.SamplerCube)
                {
                    // A cube sampler takes only cube textures; anything else binds texture 0, as
                    // there is no cube counterpart to the white fallback.
                    var gt = tex is RenderTexture { IsCube: true } or Cubemap ? Sampled(tex) : null;
                    Rlgl.EnableTextureCubemap(gt?.Id ?? 0);
                }
                else
                {
                    // A missing, destroyed or cube texture is replaced by the white one. Sampled
                    // may upload or change parameters, which disturbs the binding of the active
                    // unit, so EnableTexture has to follow it.
                    var gt = tex != null && !tex.IsDestroyed && tex is not Cubemap && tex is not RenderTexture { IsCube: true } ? Sampled(tex) : Sampled(_white);
                    Rlgl.EnableTexture(gt.Id);
                }
                Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
                units = Math.Max(units, unit + 1);
                continue;
            }
            if (u.Type == ShaderUniformType.Mat4)
            {
                // Matrices have no global lookup, unlike textures and vectors: without a material
                // property the shader gets identity.
                var m = material.TryGetProperty(u.Name, out var p) && p.Kind == MaterialPropertyKind.Matrix ? p.Matrix : Matrix4x4.Identity;
                Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(m));
                continue;
            }
            Vector4 value;
            if (material.TryGetProperty(u.Name, out var vp) && vp.Kind == MaterialPropertyKind.Vector) value = vp.Vector;
            else if (!Shader.TryGetGlobalVector(u.Name, out value)) value = Vector4.Zero;
            SetVector(loc, u.Type, value);
        }
        return units;
    }

    /// <summary>
    /// Passes the address of a four-float vector and lets the type say how many floats GL reads, so
    /// Vec2 takes X and Y. Int needs a real integer and truncates X: 2.9 becomes 2.
    /// </summary>
    private static void SetVector(int loc, ShaderUniformType type, Vector4 value)
    {
        switch (type)
        {
            case ShaderUniformType.Float:
                Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
                break;
            case ShaderUniformType.Vec2:
                Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec2, 1);
                break;
            case ShaderUniformType.Vec3:
                Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
                break;
            case ShaderUniformType.Int:
                var i = (int)value.X;
                Rlgl.SetUniform(loc, &i, (int)ShaderUniformDataType.Int, 1);
                break;
            default:
                Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
                break;
        }
    }

    /// <summary>
    /// Fills one built-in from the model matrix or the pass. ShadowMap has no case because
    /// SetUniforms binds it itself, needing a texture unit.
    /// </summary>
    private static void SetBuiltin(Builtin b, int loc, in Matrix4x4 model, in RenderPass pass)
    {
        switch (b)
        {
            case Builtin.Model: Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(model)); break;
            case Builtin.NormalMatrix:
                Matrix4x4.Invert(model, out var inv);
                Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(Matrix4x4.Transpose(inv)));
                break;
            case Builtin.View: Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(pass.View)); break;
            case Builtin.Proj: Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(pass.Projection)); break;
            case Builtin.ViewProj: Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(pass.ViewProjection)); break;
            case Builtin.InvViewProj: Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(pass.InverseViewProjection)); break;
            case Builtin.CameraPos: SetVector(loc, ShaderUniformType.Vec3, new Vector4(pass.CameraPosition, 1)); break;
            case Builtin.SunDir: SetVector(loc, ShaderUniformType.Vec3, new Vector4(pass.SunDirection, 0)); break;
            case Builtin.SunColor: SetVector(loc, ShaderUniformType.Vec4, pass.SunColor); break;
            case Builtin.Ambient: SetVector(loc, ShaderUniformType.Vec4, pass.Ambient); break;
            case Builtin.FogColor: SetVector(loc, ShaderUniformType.Vec4, pass.FogColor); break;
            case Builtin.FogParams: SetVector(loc, ShaderUniformType.Vec4, pass.FogParams); break;
            case Builtin.PixelLights: SetVector(loc, ShaderUniformType.Float, new Vector4(pass.PixelLights ? 1 : 0, 0, 0, 0)); break;
            case Builtin.Time: SetVector(loc, ShaderUniformType.Float, new Vector4(pass.Time, 0, 0, 0)); break;
            case Builtin.ShadowMatrix: Rlgl.SetUniformMatrix(loc, GlMatrix.ToGl(pass.ShadowMatrix)); break;
            case Builtin.ShadowParams:
                // Zero parameters switch the shadow off, both without a map and while the map
                // itself is being drawn.
                SetVector(loc, ShaderUniformType.Vec4, pass.ShadowMap != null && !pass.ShadowCaster ? pass.ShadowParams : Vector4.Zero);
                break;
            case Builtin.ScreenSize:
                // Holds the size and its reciprocal, so 1920 by 1080 gives (1920, 1080, 1/1920,
                // 1/1080). Max keeps a zero size from dividing by zero.
                SetVector(loc, ShaderUniformType.Vec4, new Vector4(pass.TargetWidth, pass.TargetHeight, 1f / Math.Max(1, pass.TargetWidth), 1f / Math.Max(1, pass.TargetHeight)));
                break;
        }
    }

    /// <summary>The compiled variant of <paramref name="shader"/> for a keyword mask (compiled on first use).</summary>
    private ShaderVariant Variant(Shader shader, uint mask)
    {
        if (shader.Gpu is not GpuShader gs || gs.Context != GpuContext.Current)
        {
            gs = new GpuShader();
            shader.Gpu = gs;
        }
        if (gs.Variants.TryGetValue(mask, out var v)) return v;
        v = Compile(shader, mask);
        // Failed variants are stored as well, so a broken shader is compiled and reported once per
        // mask and not on every draw.
        gs.Variants[mask] = v;
        return v;
    }

    /// <summary>
    /// Builds one program with a #define for each set mask bit, then resolves its uniforms. Mask 5
    /// (binary 101) defines keywords 0 and 2; keywords past the 32nd have no bit and are never
    /// defined.
    /// </summary>
    private static ShaderVariant Compile(Shader shader, uint mask)
    {
        var defines = new StringBuilder();
        for (var i = 0; i < shader.Keywords.Count && i < 32; i++)
        {
            if ((mask & (1u << i)) != 0) defines.Append("#define ").Append(shader.Keywords[i]).Append('\n');
        }
        var vs = InsertDefines(shader.VertexSource, defines.ToString());
        var fs = InsertDefines(shader.FragmentSource, defines.ToString());
        var v = new ShaderVariant();
        var vsBytes = Encoding.UTF8.GetBytes(vs + "\0");
        var fsBytes = Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* pv = vsBytes)
        fixed (byte* pf = fsBytes)
        {
            v.Program = Rlgl.LoadShaderCode((sbyte*)pv, (sbyte*)pf);
        }
        // rlgl can hand back its own default shader when compiling fails. Treating that id as a
        // failure skips the draws and keeps Dispose from unloading raylib's shader.
        if (v.Program == 0 || v.Program == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader \"{shader.Name}\" failed to compile; its draws are skipped.");
            v.Program = 0;
            return v;
        }
        var n = shader.Uniforms.Count;
        v.Locations = new int[n];
        v.Units = new int[n];
        v.Builtins = new int[n];
        var unit = 0;
        for (var i = 0; i < n; i++)
        {
            var u = shader.Uniforms[i];
            var name = Encoding.UTF8.GetBytes(u.Name + "\0");
            fixed (byte* pn = name) v.Locations[i] = Rlgl.GetLocationUniform(v.Program, (sbyte*)pn);
            // Units are handed out in order to the samplers in use: with three samplers of which
            // the second is unused, they get 0, -1 and 1.
            v.Units[i] = u.IsTexture && v.Locations[i] >= 0 ? unit++ : -1;
            v.Builtins[i] = BuiltinIndex(u.Name);
            if (v.Builtins[i] == (int)Builtin.Model) v.ModelLocation = v.Locations[i];
            if (v.Builtins[i] == (int)Builtin.NormalMatrix) v.NormalMatrixLocation = v.Locations[i];
        }
        return v;
    }

    /// <summary>
    /// Links a uniform's name to the value the renderer sets for it. Any other name gives -1 and is
    /// looked up in the material and, for textures and vectors, the globals.
    /// </summary>
    private static int BuiltinIndex(string name) => name switch
    {
        "hm_Model" => (int)Builtin.Model,
        "hm_NormalMatrix" => (int)Builtin.NormalMatrix,
        "hm_View" => (int)Builtin.View,
        "hm_Proj" => (int)Builtin.Proj,
        "hm_ViewProj" => (int)Builtin.ViewProj,
        "hm_InvViewProj" => (int)Builtin.InvViewProj,
        "hm_CameraPos" => (int)Builtin.CameraPos,
        "hm_SunDir" => (int)Builtin.SunDir,
        "hm_SunColor" => (int)Builtin.SunColor,
        "hm_Ambient" => (int)Builtin.Ambient,
        "hm_FogColor" => (int)Builtin.FogColor,
        "hm_FogParams" => (int)Builtin.FogParams,
        "hm_PixelLights" => (int)Builtin.PixelLights,
        "hm_Time" => (int)Builtin.Time,
        "hm_ScreenSize" => (int)Builtin.ScreenSize,
        "hm_ShadowMatrix" => (int)Builtin.ShadowMatrix,
        "hm_ShadowParams" => (int)Builtin.ShadowParams,
        "hm_ShadowMap" => (int)Builtin.ShadowMap,
        _ => -1,
    };

    /// <summary>
    /// Puts the defines after the first line, since GLSL wants #version ahead of them: "#version
    /// 330", then the defines, then the rest. A shader's first line must therefore be its #version
    /// line.
    /// </summary>
    private static string InsertDefines(string source, string defines)
    {
        if (defines.Length == 0) return source;
        var nl = source.IndexOf('\n');
        return nl < 0 ? source + "\n" + defines : source[..(nl + 1)] + defines + source[(nl + 1)..];
    }
}
