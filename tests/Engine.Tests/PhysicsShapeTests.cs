using System.Globalization;
using System.Numerics;
using KTGF.Engine;
using Xunit;

namespace KTGF.Tests;

public class PhysicsShapeTests
{
    /// <summary>
    /// Builds a collider from "kind key=value ...": kinds sphere, box, capsule; keys at (x,y,z), rot (Euler
    /// degrees), scale (x,y,z), r (radius), h (capsule height), dir (capsule axis), size (box), center.
    /// </summary>
    private static Collider Make(World world, string text)
    {
        string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var obj = new SceneObject(world, parts[0]);
        Collider c = parts[0] switch
        {
            "sphere" => obj.AddComponent<SphereCollider>(),
            "box" => obj.AddComponent<BoxCollider>(),
            "capsule" => obj.AddComponent<CapsuleCollider>(),
            _ => throw new ArgumentException(parts[0]),
        };
        foreach (string part in parts.AsSpan(1))
        {
            string key = part[..part.IndexOf('=')], value = part[(part.IndexOf('=') + 1)..];
            switch (key)
            {
                case "at": obj.Transform.Position = Vec(value); break;
                case "rot": obj.Transform.Rotation = Rotation.Euler(Vec(value)); break;
                case "scale": obj.Transform.LocalScale = Vec(value); break;
                case "center": c.Center = Vec(value); break;
                case "size": ((BoxCollider)c).Size = Vec(value); break;
                case "h": ((CapsuleCollider)c).Height = Num(value); break;
                case "dir": ((CapsuleCollider)c).Direction = (int)Num(value); break;
                case "r" when c is SphereCollider s: s.Radius = Num(value); break;
                case "r": ((CapsuleCollider)c).Radius = Num(value); break;
                default: throw new ArgumentException(key);
            }
        }
        return c;
    }

    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static Vector3 Vec(string s)
    {
        string[] p = s.Split(',');
        return new Vector3(Num(p[0]), Num(p[1]), Num(p[2]));
    }

    // Defaults: sphere r 0.5, box size 1, capsule r 0.5 h 2 along y.
    [Theory]
    [InlineData("sphere", "sphere at=0.99,0,0", true)]
    [InlineData("sphere", "sphere at=1.01,0,0", false)]
    [InlineData("sphere", "sphere at=1.4,0,0 scale=1,2,1", true)] // radius grows with the largest scale axis
    [InlineData("sphere center=0.6,0,0", "sphere at=1.55,0,0", true)]
    [InlineData("box", "sphere r=0.1 at=0.65,0,0", false)]
    [InlineData("box rot=0,45,0", "sphere r=0.1 at=0.75,0,0", true)] // the turned box's corner reaches 0.707
    [InlineData("box rot=0,45,0", "sphere r=0.1 at=0.85,0,0", false)]
    [InlineData("box", "sphere r=0.25 at=0.7,0.7,0", false)] // bounds overlap, the corner is out of reach
    [InlineData("capsule", "sphere at=0.99,0.5,0", true)]
    [InlineData("capsule", "sphere at=0.9,1.4,0", false)] // beside the rounded cap
    [InlineData("capsule dir=0", "sphere at=1.45,0,0", true)]
    [InlineData("box", "box at=1.2,0,0 rot=0,45,0", true)]
    [InlineData("box", "box at=1.25,0,0 rot=0,45,0", false)]
    [InlineData("box size=4,1,1 rot=0,0,45", "box at=1.6,-1.6,0", false)] // only a face of the long box separates them
    [InlineData("box size=4,1,1 rot=0,0,45", "box at=1,1,0", true)]
    [InlineData("box scale=3,1,1", "box at=1.9,0,0", true)]
    [InlineData("capsule", "capsule at=0.99,0,0", true)]
    [InlineData("capsule dir=0", "capsule dir=2 at=0,1.01,0", false)]
    [InlineData("capsule dir=0", "capsule dir=2 at=0,0.99,0", true)]
    [InlineData("capsule dir=0 r=0.25 h=3", "box at=0,0.74,0", true)]
    [InlineData("capsule dir=0 r=0.25 h=3", "box at=0,0.76,0", false)]
    [InlineData("capsule r=0.2 h=4 rot=0,0,45", "box at=1.3,0,0", false)] // the tilted segment passes the corner
    [InlineData("capsule r=0.2 h=4 rot=0,0,45", "box at=0.9,0,0", true)]
    public void ShapesOverlapExactlyWhenTheyTouch(string a, string b, bool expected)
    {
        var world = new World(seed: 1);
        Collider ca = Make(world, a), cb = Make(world, b);
        Assert.Equal(expected, ca.Overlaps(cb));
        Assert.Equal(expected, cb.Overlaps(ca));
        if (expected) Assert.True(ca.Bounds.Intersects(cb.Bounds));
    }
}
