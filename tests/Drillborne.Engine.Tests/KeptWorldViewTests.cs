using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// A transform keeps its inverse world matrix, world scale and world rotation while its world matrix stands;
/// each must equal, bit for bit, the value worked out afresh from the local values up the parents, whatever
/// moved, turned, scaled or changed parent in between, and whether the transform was clean or dirty when read.
/// </summary>
public sealed class KeptWorldViewTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Kept_inverse_scale_and_rotation_equal_the_fresh_ones_after_random_changes(int seed)
    {
        var rig = new Rig();
        var random = new Random(seed);
        var all = new List<Transform>();
        for (int i = 0; i < 24; i++)
            all.Add(rig.Object("t" + i, default, i == 0 || random.Next(4) == 0 ? null : all[random.Next(all.Count)]).transform);
        float F() => (float)(random.NextDouble() * 4 - 2);

        for (int round = 0; round < 800; round++)
        {
            var t = all[random.Next(all.Count)];
            switch (random.Next(9))
            {
                case 0: t.localPosition = new Vector3(F(), F(), F()); break;
                case 1: t.localRotation = Rotations.Euler(F() * 90, F() * 90, F() * 90); break;
                case 2: t.localScale = new Vector3(1 + F() / 4, 1 + F() / 4, 1 + F() / 4); break;
                // A scale of zero has no inverse: the identity is answered, kept or not.
                case 3: t.localScale = random.Next(6) == 0 ? Vector3.Zero : new Vector3(-1 - F() / 4, 1, 2); break;
                case 4: t.position = new Vector3(F(), F(), F()); break;
                case 5: t.rotation = Rotations.Euler(F() * 90, 0, F() * 45); break;
                case 6:
                {
                    var to = random.Next(4) == 0 ? null : all[random.Next(all.Count)];
                    if (to is null || !to.IsChildOf(t)) t.SetParent(to, random.Next(2) == 0);
                    break;
                }
                // Reads that make a matrix clean, or that read a dirty transform's views without cleaning it.
                case 7: _ = all[random.Next(all.Count)].localToWorldMatrix; break;
                default: _ = all[random.Next(all.Count)].lossyScale; _ = all[random.Next(all.Count)].rotation; break;
            }
            foreach (var x in all.Where(_ => random.Next(3) == 0))
            {
                switch (random.Next(3))
                {
                    case 0: Assert.Equal(FreshInverse(x), x.worldToLocalMatrix); break;
                    case 1: Assert.Equal(FreshScale(x), x.lossyScale); break;
                    default: Assert.Equal(FreshRotation(x), x.rotation); break;
                }
            }
        }
    }

    private static Matrix4x4 FreshMatrix(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent is null ? local : local * FreshMatrix(t.parent);
    }

    private static Matrix4x4 FreshInverse(Transform t) => Matrix4x4.Invert(FreshMatrix(t), out var inverse) ? inverse : Matrix4x4.Identity;

    private static Vector3 FreshScale(Transform t) => t.parent is null ? t.localScale : FreshScale(t.parent) * t.localScale;

    private static Quaternion FreshRotation(Transform t) => t.parent is null ? t.localRotation : Quaternion.Normalize(FreshRotation(t.parent) * t.localRotation);
}
