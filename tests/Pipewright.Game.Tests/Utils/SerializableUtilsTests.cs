/*
 * Fixes the text, conversion and JSON behaviour of the two serializable types. Their ToString
 * follows the current culture, so the text tests go through InCulture, which sets a culture for
 * one call.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Pipewright.Game.Utils;
using static Pipewright.Game.Utils.SerializableUtils;

namespace Pipewright.Game.Tests.Utils;

public sealed class SerializableUtilsTests
{
    static string InCulture(string culture, Func<string> text)
    {
        // The culture stays with the running thread, so it is put back even when the callback
        // throws; otherwise later code there could format numbers differently.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { return text(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData("en-US", 1f, 2.5f, -3f, "[1, 2.5, -3]")]
    [InlineData("de-DE", 1f, 2.5f, -3f, "[1, 2,5, -3]")] // the current culture's decimal mark
    [InlineData("en-US", 0.1f, 1234567.9f, 1e-8f, "[0.1, 1234568, 1E-08]")] // at most seven significant digits
    public void Vector_text_form(string culture, float x, float y, float z, string expected) =>
        Assert.Equal(expected, InCulture(culture, () => new SerializableVector3(x, y, z).ToString()));

    [Fact]
    public void Quaternion_text_form() =>
        Assert.Equal("[0, 0.7071068, 0, 0.7071068]", InCulture("en-US", () => new SerializableQuaternion(0f, MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)).ToString()));

    [Fact]
    public void Conversions_copy_components_without_normalising()
    {
        SerializableVector3 v = new Vector3(1f, -2f, 3.5f);
        Assert.Equal((1f, -2f, 3.5f), (v.x, v.y, v.z));
        Assert.Equal(new Vector3(1f, -2f, 3.5f), (Vector3)v);

        // Its length is √30 and not 1, so normalising in either direction would change the
        // components.
        var unnormalised = new Quaternion(1f, 2f, 3f, 4f);
        SerializableQuaternion q = unnormalised;
        Assert.Equal((1f, 2f, 3f, 4f), (q.x, q.y, q.z, q.w));
        Assert.Equal(unnormalised, (Quaternion)q);
    }

    [Fact]
    public void Both_records_round_trip_through_system_text_json()
    {
        var v = new SerializableVector3(1f, 2.5f, -3f);
        string vJson = JsonSerializer.Serialize(v);
        // The exact text is compared, so renaming or reordering the members fails here even if the
        // round trip still works.
        Assert.Equal("""{"x":1,"y":2.5,"z":-3}""", vJson);
        Assert.Equal(v, JsonSerializer.Deserialize<SerializableVector3>(vJson));

        var q = new SerializableQuaternion(0.1f, -0.2f, 0.3f, 0.9f);
        Assert.Equal(q, JsonSerializer.Deserialize<SerializableQuaternion>(JsonSerializer.Serialize(q)));
    }
}
