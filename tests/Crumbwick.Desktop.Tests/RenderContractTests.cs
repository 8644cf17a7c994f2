using Crumbwick.Desktop.Rendering;
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Desktop.Tests;

/// <summary>The window's shaders read exactly the properties the engine's render contract declares.</summary>
public sealed class RenderContractTests
{
    [Fact]
    public void Each_kinds_program_has_a_uniform_of_the_right_type_for_every_declared_property()
    {
        foreach (var kind in ShaderKind.All)
        {
            var uniforms = Shaders.PropertyUniforms(Shaders.FragmentFor(kind)).ToDictionary(u => u.Name, u => u.Type);

            // The main colour and texture reach the program through the window library's own slots.
            var declared = kind.Properties.Where(p => p.Type != ShaderPropertyType.Texture && p.Name != "_Color").ToList();
            Assert.Equal(declared.Select(p => p.Name).Order(), uniforms.Keys.Order());
            foreach (var property in declared)
            {
                Assert.Equal(property.Type == ShaderPropertyType.Float ? "float" : "vec4", uniforms[property.Name]);
            }
        }
    }
}
