/*
 * Builds the geometry of one car shape and holds it for the cars that draw it. Build is the way
 * in, as the constructor is private: it turns the shell from CarBodyMesh and the add-on parts from
 * ExtrasMesh into meshes, merges the two with Join and makes the lamp meshes with Lamps. The plate
 * comes from PlateMesh and is passed in. Apart from the plate, the geometry is in car coordinates,
 * with x across, y up and z running forward from RearZ to FrontZ.
 */
using System.Numerics;
using Streetline.Platform.Rendering;
using Streetline.Scenes.Content.Meshes;

namespace Streetline.Scenes.Content.Cars;

/// <summary>The meshes of one car shape, built once and shared by every instance of it.</summary>
internal sealed class CarMeshSet
{
    private CarMeshSet(Mesh body, Bounds shellBounds, Mesh headlamps, Mesh taillamps, Mesh plate)
    {
        Body = body;
        ShellBounds = shellBounds;
        Headlamps = headlamps;
        Taillamps = taillamps;
        Plate = plate;
    }

    /// <summary>Sub-meshes paint, trim, glass: the shell and its add-on parts (grille, exhausts, mirrors, wings) in one mesh.</summary>
    public Mesh Body { get; }

    /// <summary>The box round the shell alone, without the add-on parts: what the car's collider is fitted to.</summary>
    public Bounds ShellBounds { get; }

    public Mesh Headlamps { get; }

    public Mesh Taillamps { get; }

    /// <summary>A number plate centred on its origin, its face towards -z.</summary>
    public Mesh Plate { get; }

    /// <param name="shape">The car's shape.</param>
    /// <param name="plate">The number plate (<see cref="PlateMesh"/>), shared by every shape.</param>
    public static CarMeshSet Build(CarShape shape, Mesh plate)
    {
        var body = CarBodyMesh.Body(shape).ToMesh(shape.Key + " body", 3);
        var extras = ExtrasMesh(shape).ToMesh(shape.Key + " parts", 2);
        // The bounds are taken from the shell before joining; those of the joined mesh would take
        // in mirrors, wings and exhausts and enlarge the collider.
        return new CarMeshSet(Join(body, extras), body.Bounds, Lamps(shape, front: true).ToMesh(shape.Key + " headlamps"), Lamps(shape, front: false).ToMesh(shape.Key + " rear lamps"), plate);
    }

    /// <summary>
    /// The body with the add-on parts' trim and paint appended to its own trim and paint sub-meshes: each part is
    /// drawn with the same materials as before, in the body's draws instead of two of its own.
    /// </summary>
    private static Mesh Join(Mesh body, Mesh extras)
    {
        // The parts' vertices follow the body's in the joined lists, so their indices move up by
        // the body's count: with 500 body vertices, index 3 becomes 503. Normals and UVs must be
        // appended in the same order or they stop matching their vertices.
        int offset = body.VertexCount;
        var vertices = new List<Vector3>(offset + extras.VertexCount);
        var normals = new List<Vector3>(vertices.Capacity);
        var uvs = new List<Vector2>(vertices.Capacity);
        vertices.AddRange(body.Vertices);
        vertices.AddRange(extras.Vertices);
        normals.AddRange(body.Normals);
        normals.AddRange(extras.Normals);
        uvs.AddRange(body.UV);
        uvs.AddRange(extras.UV);
        var joined = new Mesh(body.Name);
        joined.SetVertices(vertices);
        joined.SetNormals(normals);
        joined.SetUVs(0, uvs);
        joined.SubMeshCount = body.SubMeshCount;
        for (int s = 0; s < body.SubMeshCount; s++)
        {
            var triangles = new List<int>(body.GetTriangles(s));
            // Pairs a body sub-mesh with the parts sub-mesh that shares its material. Glass has no
            // partner, gets -1 and keeps just its own triangles.
            int from = s == CarBodyMesh.PaintSub ? CarBodyMesh.ExtrasPaintSub : s == CarBodyMesh.TrimSub ? CarBodyMesh.ExtrasTrimSub : -1;
            if (from >= 0)
            {
                triangles.AddRange(extras.GetTriangles(from).Select(i => i + offset));
            }
            joined.SetTriangles(triangles, s);
        }
        return joined;
    }

    private static ModelMesh Lamps(CarShape shape, bool front)
    {
        var mesh = new ModelMesh();
        var lamp = front ? shape.Headlamp : shape.Taillamp;
        // In the lamp's four numbers X is the distance from the car's middle, Y the height of the
        // centre, Z the width and W the height of the box. Being 4 cm deep and centred 12 mm
        // outside the car's end, the box sticks out 32 mm and sinks 8 mm into the body.
        float z = front ? shape.FrontZ + 0.012f : shape.RearZ - 0.012f;
        foreach (float side in new[] { -1f, 1f })
        {
            mesh.Box(new Vector3(side * lamp.X, lamp.Y, z), new Vector3(lamp.Z, lamp.W, 0.04f));
        }
        return mesh;
    }

    /// <summary>A number plate; one is shared by every shape, so that all the plates in view draw in one call.</summary>
    public static Mesh PlateMesh()
    {
        // The white face spans z -0.006 to 0.006 and the charcoal backing 0.002 to 0.022, so seen
        // from -z the backing, 4 cm wider and 3 cm taller, shows as a frame round the white.
        var mesh = new ModelMesh();
        mesh.Use(0, Swatch.Charcoal);
        mesh.Box(new Vector3(0f, 0f, 0.012f), new Vector3(0.54f, 0.14f, 0.02f));
        mesh.Use(0, Swatch.PlateWhite);
        mesh.Box(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.11f, 0.012f));
        return mesh.ToMesh("Number plate");
    }

    /// <summary>
    /// Use sets the sub-mesh and swatch for the boxes and cylinders that follow, so it must be
    /// called again whenever the surface changes. Grille and exhaust are made for any shape; the
    /// other parts hang on separate flag tests, so they can be combined.
    /// </summary>
    private static ModelMesh ExtrasMesh(CarShape shape)
    {
        var mesh = new ModelMesh();
        float hw = shape.HalfWidth;
        float front = shape.FrontZ;
        float rear = shape.RearZ;

        // Grille between the headlamps.
        mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Grille);
        // Midway between the headlamps' and the front plate's heights, raised 2 cm. The width is
        // the gap between the lamps' inner edges less 4 cm a side: lamps 0.3 wide at X = 0.6 leave
        // 0.9, so the grille is 0.82.
        float grilleY = (shape.Headlamp.Y + shape.FrontPlateY) * 0.5f + 0.02f;
        mesh.Box(new Vector3(0f, grilleY, front + 0.008f), new Vector3(shape.Headlamp.X * 2f - shape.Headlamp.Z - 0.08f, 0.12f, 0.03f));

        // Exhaust pipes under the rear bumper.
        mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Chrome);
        // Body[0] is used as the tail section here and Body[^1] as the nose for the bull bar, so
        // the sections have to run from rear to front.
        float exhaustY = shape.Body[0].Bottom + 0.04f;
        if ((shape.Extras & CarExtras.TwinExhaust) != 0)
        {
            foreach (float x in new[] { -0.5f, -0.38f, 0.38f, 0.5f })
            {
                mesh.Cylinder(new Vector3(x, exhaustY, rear + 0.02f), Vector3.UnitZ, 0.045f, 0.2f, 8);
            }
        }
        else
        {
            mesh.Cylinder(new Vector3(-0.5f, exhaustY, rear + 0.02f), Vector3.UnitZ, 0.04f, 0.2f, 8);
        }

        if ((shape.Extras & CarExtras.Mirrors) != 0 && shape.Cabin.Length > 0)
        {
            // The last cabin key serves as the cabin's front foot, and the mirrors sit 12 cm
            // behind it.
            var foot = shape.Cabin[^1];
            float z = foot.Z - 0.12f;
            float y = CarBodyMesh.TopAt(shape, z) + 0.09f;
            foreach (float side in new[] { -1f, 1f })
            {
                mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Charcoal);
                mesh.Box(new Vector3(side * (foot.HalfWaist + 0.06f), y - 0.05f, z), new Vector3(0.1f, 0.04f, 0.06f));
                mesh.Use(CarBodyMesh.ExtrasPaintSub, Swatch.White);
                mesh.Box(new Vector3(side * (foot.HalfWaist + 0.13f), y, z), new Vector3(0.1f, 0.1f, 0.12f));
            }
        }

        if ((shape.Extras & CarExtras.RearWing) != 0)
        {
            // The struts are 0.24 tall and centred 0.12 above the deck, so they stand on it and
            // reach the blade. The blade ends at hw - 0.05, inside the 3 cm thick end plates
            // centred at hw - 0.06, which cover its tips.
            float z = rear + 0.22f;
            float deck = CarBodyMesh.TopAt(shape, z);
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Charcoal);
            foreach (float x in new[] { -0.55f, 0.55f })
            {
                mesh.Box(new Vector3(x, deck + 0.12f, z), new Vector3(0.06f, 0.24f, 0.14f));
            }
            mesh.Use(CarBodyMesh.ExtrasPaintSub, Swatch.White);
            mesh.Box(new Vector3(0f, deck + 0.26f, z - 0.02f), new Vector3(hw * 2f - 0.1f, 0.05f, 0.32f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f));
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Charcoal);
            foreach (float x in new[] { -hw + 0.06f, hw - 0.06f })
            {
                mesh.Box(new Vector3(x, deck + 0.26f, z - 0.02f), new Vector3(0.03f, 0.14f, 0.36f));
            }
        }

        if ((shape.Extras & CarExtras.DuckTail) != 0)
        {
            float z = rear + 0.1f;
            float deck = CarBodyMesh.TopAt(shape, z);
            mesh.Use(CarBodyMesh.ExtrasPaintSub, Swatch.White);
            mesh.Box(new Vector3(0f, deck + 0.03f, z), new Vector3(hw * 2f - 0.3f, 0.06f, 0.14f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
        }

        if ((shape.Extras & CarExtras.HoodScoop) != 0)
        {
            // Centred 10 cm ahead of the midpoint between the front axle and the last cabin key:
            // 1.3 and 0.7 give z = 1.1. The key is read directly, so a shape with a scoop needs at
            // least one.
            float z = (shape.FrontAxle + shape.Cabin[^1].Z) * 0.5f + 0.1f;
            float hood = CarBodyMesh.TopAt(shape, z);
            mesh.Use(CarBodyMesh.ExtrasPaintSub, Swatch.White);
            mesh.Box(new Vector3(0f, hood + 0.05f, z), new Vector3(0.56f, 0.12f, 0.7f));
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Black);
            // The scoop's front face is 0.35 ahead of its centre, so the 1 cm thick mouth at 0.351
            // stands 6 mm proud of it instead of being hidden inside.
            mesh.Box(new Vector3(0f, hood + 0.06f, z + 0.351f), new Vector3(0.44f, 0.07f, 0.01f));
        }

        if ((shape.Extras & CarExtras.RoofRails) != 0 && shape.Cabin.Length > 0)
        {
            // Keys within 3 cm of the highest top count as roof. The rails stop 5 cm short of the
            // outermost ones (keys at -0.8 and 0.4 give -0.75 to 0.35) and take their x from the
            // narrowest. These keys must span more than 10 cm, or z1 - z0 is no positive length.
            float roof = shape.Cabin.Max(k => k.Top);
            var roofKeys = shape.Cabin.Where(k => k.Top >= roof - 0.03f).ToArray();
            float z0 = roofKeys.Min(k => k.Z) + 0.05f;
            float z1 = roofKeys.Max(k => k.Z) - 0.05f;
            float x = roofKeys.Min(k => k.HalfRoof) - 0.12f;
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Charcoal);
            foreach (float side in new[] { -1f, 1f })
            {
                mesh.Box(new Vector3(side * x, roof + 0.07f, (z0 + z1) * 0.5f), new Vector3(0.05f, 0.04f, z1 - z0));
                mesh.Box(new Vector3(side * x, roof + 0.03f, z0 + 0.03f), new Vector3(0.05f, 0.06f, 0.06f));
                mesh.Box(new Vector3(side * x, roof + 0.03f, z1 - 0.03f), new Vector3(0.05f, 0.06f, 0.06f));
            }
        }

        if ((shape.Extras & CarExtras.SpareWheel) != 0)
        {
            float y = shape.Taillamp.Y + 0.1f;
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Rubber);
            mesh.Cylinder(new Vector3(0f, y, rear - 0.12f), Vector3.UnitZ, shape.WheelRadius, 0.22f, 12);
            mesh.Use(CarBodyMesh.ExtrasPaintSub, Swatch.White);
            mesh.Cylinder(new Vector3(0f, y, rear - 0.235f), Vector3.UnitZ, shape.WheelRadius * 0.8f, 0.02f, 12);
        }

        if ((shape.Extras & CarExtras.BullBar) != 0)
        {
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Chrome);
            float y0 = shape.Body[^1].Bottom;
            foreach (float x in new[] { -0.3f, 0.3f })
            {
                mesh.Box(new Vector3(x, y0 + 0.25f, front + 0.1f), new Vector3(0.06f, 0.5f, 0.06f));
            }
            mesh.Box(new Vector3(0f, y0 + 0.48f, front + 0.1f), new Vector3(0.7f, 0.06f, 0.06f));
            mesh.Box(new Vector3(0f, y0 + 0.12f, front + 0.1f), new Vector3(1.2f, 0.08f, 0.08f));
        }

        // Without a notch the flag adds nothing, since the notch places the screen: Y is read as
        // the cockpit's front edge, W as its half width and, for the roll hoops, X as its rear
        // edge.
        if ((shape.Extras & CarExtras.Windscreen) != 0 && shape.Notch is { } notch)
        {
            // An open car's screen: a glass pane in a painted frame, leaning back over the cockpit's front.
            float z = notch.Y + 0.02f;
            float y = CarBodyMesh.TopAt(shape, z);
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f);
            var paneCenter = new Vector3(0f, y + 0.19f, z - 0.08f);
            mesh.Use(CarBodyMesh.ExtrasPaintSub, Swatch.White);
            // The top rail's offset is turned by the same lean to keep it on the pane's upper
            // edge: 0.2 up becomes about 0.17 up and 0.10 back. The posts are offset along x, the
            // axis of the lean, so theirs needs no turning.
            mesh.Box(paneCenter + Vector3.Transform(new Vector3(0f, 0.2f, 0f), lean), new Vector3(notch.W * 2f + 0.2f, 0.04f, 0.04f), lean);
            foreach (float side in new[] { -1f, 1f })
            {
                mesh.Box(paneCenter + new Vector3(side * (notch.W + 0.1f), 0f, 0f), new Vector3(0.04f, 0.42f, 0.04f), lean);
            }
            // The pane goes into the trim sub-mesh, as the parts mesh has no glass one to match
            // the body's.
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.GlassBlue);
            mesh.Box(paneCenter, new Vector3(notch.W * 2f + 0.16f, 0.38f, 0.012f), lean);
        }

        if ((shape.Extras & CarExtras.RollHoops) != 0)
        {
            mesh.Use(CarBodyMesh.ExtrasTrimSub, Swatch.Chrome);
            // Just behind the cockpit's rear edge, or 45 cm behind the seat when the shape has no
            // notch.
            float z = shape.Notch is { } cockpit ? cockpit.X - 0.14f : shape.Seat.Z - 0.45f;
            float deck = CarBodyMesh.TopAt(shape, z);
            foreach (float x in new[] { -0.36f, 0.36f })
            {
                mesh.Box(new Vector3(x - 0.16f, deck + 0.14f, z), new Vector3(0.04f, 0.28f, 0.04f));
                mesh.Box(new Vector3(x + 0.16f, deck + 0.14f, z), new Vector3(0.04f, 0.28f, 0.04f));
                // The legs' centres are 0.32 apart and each leg is 0.04 wide, so a 0.36 bar ends
                // flush with their outer faces.
                mesh.Box(new Vector3(x, deck + 0.28f, z), new Vector3(0.36f, 0.04f, 0.04f));
            }
        }
        return mesh;
    }
}
