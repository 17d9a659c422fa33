/*
 * Registers shader kinds in the static ShaderKinds table and checks that an equal kind may be
 * registered again, while a different one under a used name, or a built-in name, throws.
 */
namespace Pipewright.Engine.Tests.Rendering;

public sealed class ShaderKindsTests
{
    [Fact]
    public void A_kind_registers_once_and_its_name_cannot_be_taken_by_another_or_by_a_built_in()
    {
        var kind = new ShaderKind("kinds_test_glow", "void main() {}", "void main() {}", lit: false);
        ShaderKinds.Register(kind);
        // A separate instance with the same values, so kinds must be compared by content and not
        // by reference.
        ShaderKinds.Register(new ShaderKind("kinds_test_glow", "void main() {}", "void main() {}", lit: false));
        Assert.Single(ShaderKinds.All, k => k.Name == "kinds_test_glow");
        Assert.True(ShaderKinds.IsKnown("kinds_test_glow"));
        Assert.True(ShaderKinds.IsKnown("lit"));
        Assert.False(ShaderKinds.IsKnown("unlti"));

        // Only the lit flag differs, which is enough to make it a conflict.
        Assert.Throws<InvalidOperationException>(() => ShaderKinds.Register(new ShaderKind("kinds_test_glow", "void main() {}", "void main() {}", lit: true)));
        Assert.Throws<ArgumentException>(() => ShaderKinds.Register(new ShaderKind("unlit", "void main() {}", "void main() {}", lit: false)));
        // The constructor itself refuses a blank source, before any registration.
        Assert.Throws<ArgumentException>(() => new ShaderKind("kinds_test_empty", " ", "void main() {}", lit: false));
    }
}
