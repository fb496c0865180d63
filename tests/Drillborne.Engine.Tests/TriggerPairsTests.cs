using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>
/// The trigger pass meets each moving volume with the shown boxes eight at a time. Over scenes of sizes on
/// both sides of multiples of eight, with a moving body wandering among trigger spheres (some of them moved
/// too, hidden or shown again; a hidden one's pairs are dropped quietly), the contacts its enters and leaves add up to must be, after every step, the
/// pairs a plain sphere-by-sphere test finds.
/// </summary>
public sealed class TriggerPairsTests
{
    /// <summary>Keeps the names of the volumes its object is in contact with, as its enters and leaves tell.</summary>
    private sealed class Contacts : Behaviour
    {
        public readonly SortedSet<string> Now = new(StringComparer.Ordinal);
        protected internal override void OnTriggerEnter(Collider other) => Assert.True(Now.Add(other.name), $"entered {other.name} twice");
        protected internal override void OnTriggerLeave(Collider other) => Assert.True(Now.Remove(other.name), $"left {other.name} without entering");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(9, 5)]
    [InlineData(15, 6)]
    [InlineData(16, 7)]
    [InlineData(23, 8)]
    [InlineData(41, 9)]
    public void Contacts_are_the_pairs_a_plain_pairwise_test_finds(int count, int seed)
    {
        var rig = new Rig(frameTime: 0.02f);
        var random = new Random(seed);
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < count; i++)
        {
            var go = rig.Object($"s{i}", new Vector3(Next(random, 6f), Next(random, 3f), Next(random, 6f)));
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = 0.3f + (float)random.NextDouble() * 1.2f;
            spheres.Add(sphere);
        }
        var body = rig.Object("body");
        body.AddComponent<Rigidbody>();
        var own = body.AddComponent<SphereCollider>();
        own.radius = 1f;
        var contacts = body.AddComponent<Contacts>();
        int touched = 0;

        for (int step = 0; step < 200; step++)
        {
            // Now and then a jump to somewhere near one of the spheres, else a small move.
            body.transform.position = random.Next(3) == 0
                ? spheres[random.Next(count)].transform.position + new Vector3(Next(random, 2f), Next(random, 1f), Next(random, 2f))
                : body.transform.position + new Vector3(Next(random, 0.6f), Next(random, 0.3f), Next(random, 0.6f));
            if (random.Next(4) == 0)
            {
                var other = spheres[random.Next(count)].gameObject;
                // A hidden volume's pairs are dropped without a leave.
                if (random.Next(3) == 0 && other.activeSelf) { other.SetActive(false); contacts.Now.Remove(other.name); }
                else if (random.Next(2) == 0) other.SetActive(true);
                else other.transform.position += new Vector3(Next(random, 1f), 0f, Next(random, 1f));
            }
            rig.Host.PhysicsSteps(1);

            var expected = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var s in spheres)
            {
                if (!s.gameObject.activeInHierarchy) continue;
                float r = own.radius + s.radius;
                if (Vector3.DistanceSquared(body.transform.position, s.transform.position) <= r * r) expected.Add(s.name);
            }
            Assert.Equal(expected, contacts.Now);
            touched += expected.Count;
        }
        Assert.True(touched > 30, $"only {touched} contacts over the steps");
    }

    private static float Next(Random r, float half) => ((float)r.NextDouble() * 2f - 1f) * half;
}
