using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;

namespace Pipewright.Game.Utils;

/// <summary>
/// Plain value records mirroring <see cref="Vector3"/> and <see cref="Quaternion"/> for serialisers:
/// public fields, marked for both the runtime's and System.Text.Json's serialisation.
/// </summary>
public static class SerializableUtils
{
    [Serializable]
    public record struct SerializableVector3
    {
        [JsonInclude] public float x;
        [JsonInclude] public float y;
        [JsonInclude] public float z;

        public SerializableVector3(float rX, float rY, float rZ)
        {
            x = rX;
            y = rY;
            z = rZ;
        }

        /// <summary>"[x, y, z]", each component in the single-precision general format of the current culture.</summary>
        public override readonly string ToString() =>
            string.Format(CultureInfo.CurrentCulture, "[{0:G7}, {1:G7}, {2:G7}]", x, y, z);

        public static implicit operator Vector3(SerializableVector3 v) => new(v.x, v.y, v.z);
        public static implicit operator SerializableVector3(Vector3 v) => new(v.X, v.Y, v.Z);
    }

    /// <summary>Converts component by component, without normalising.</summary>
    [Serializable]
    public record struct SerializableQuaternion
    {
        [JsonInclude] public float x;
        [JsonInclude] public float y;
        [JsonInclude] public float z;
        [JsonInclude] public float w;

        public SerializableQuaternion(float rX, float rY, float rZ, float rW)
        {
            x = rX;
            y = rY;
            z = rZ;
            w = rW;
        }

        /// <summary>"[x, y, z, w]", each component in the single-precision general format of the current culture.</summary>
        public override readonly string ToString() =>
            string.Format(CultureInfo.CurrentCulture, "[{0:G7}, {1:G7}, {2:G7}, {3:G7}]", x, y, z, w);

        public static implicit operator Quaternion(SerializableQuaternion q) => new(q.x, q.y, q.z, q.w);
        public static implicit operator SerializableQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    }
}
