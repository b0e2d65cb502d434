namespace Vellmoor.Engine.Raylib;

/// <summary>
/// One lit shader compiled four ways: with and without the shadow lookup, with and without the colour texture. The
/// renderer picks per draw the variant that leaves out what the draw does not need, since the software rasteriser
/// would run a part switched off by a uniform all the same (see <see cref="LitShaderSource"/>).
/// </summary>
internal sealed class LitShaderVariants : IDisposable
{
    private readonly LitShader[] variants;

    public LitShaderVariants(string vertex, string fragment, bool instanced)
    {
        variants = new LitShader[4];
        for (var i = 0; i < variants.Length; i++)
        {
            var switches = new List<string>(2);
            if ((i & 1) == 0)
            {
                switches.Add(LitShaderSource.NoShadowLookup);
            }
            if ((i & 2) == 0)
            {
                switches.Add(LitShaderSource.NoTexture);
            }
            variants[i] = new LitShader(vertex, LitShaderSource.With(fragment, [.. switches]), instanced);
        }
    }

    public bool IsValid => variants.All(v => v.IsValid);

    public IReadOnlyList<LitShader> All => variants;

    /// <param name="shadows">The draw looks up the shadow map.</param>
    /// <param name="textured">The draw's material has a colour texture.</param>
    public LitShader For(bool shadows, bool textured) => variants[(shadows ? 1 : 0) | (textured ? 2 : 0)];

    public void Dispose()
    {
        foreach (var variant in variants)
        {
            variant.Dispose();
        }
    }
}
