/*
 * Loads a level whose map objects point at an object template and checks the game objects that
 * come out, or the error that stops the load. Files starts from the shared fixture content, puts
 * the given objects into the level through Map and stores the template text under one fixed path.
 * Each test writes that set to a temporary content folder, opens a runner on its root and loads
 * "Level 1". The good cases then look the objects up by name, and the bad ones search the runner's
 * errors.
 */
namespace Lanternfield.Engine.Tests.Content;

/// <summary>Map objects that are instances of Tiled object templates (.tx): laid over their template as Tiled shows them.</summary>
public sealed class TiledObjectTemplateTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, so the XML declaration starts at
    /// the very first character, as XML demands. The gid makes this a tile object, and the template
    /// names its own tileset for it.
    /// </summary>
    private const string SlimeTx = """
        <?xml version="1.0" encoding="UTF-8"?>
        <template>
         <tileset firstgid="1" source="objects.tsj"/>
         <object name="Slime" type="Slime" gid="1" width="16" height="16">
          <properties>
           <property name="TestHealth.hp" type="int" value="5"/>
           <property name="TestMover.label" value="from the template"/>
          </properties>
         </object>
        </template>
        """;

    /// <summary>
    /// With two dollar signs only the doubled braces are filled in, so the single ones stay plain
    /// JSON. The map lists no tilesets of its own.
    /// </summary>
    private static string Map(string objects) => $$"""
        {
          "type": "map", "orientation": "orthogonal", "infinite": false,
          "width": 6, "height": 4, "tilewidth": 16, "tileheight": 16, "tilesets": [],
          "layers": [{ "type": "objectgroup", "name": "Things", "objects": [{{objects}}] }]
        }
        """;

    /// <summary>
    /// The template text lands at tiled/Slime.tx whatever path the objects name, which is how a
    /// test can point at a file that was not written.
    /// </summary>
    private static Dictionary<string, string> Files(string objects, string template = SlimeTx)
    {
        var files = ContentFixtures.Files();
        files[ContentFixtures.LevelFile] = Map(objects);
        files["tiled/Slime.tx"] = template;
        return files;
    }

    [Fact]
    public void An_instance_takes_its_class_and_properties_from_the_template_and_its_own_where_it_writes_them()
    {
        using var content = new TempContent(Files("""
            { "id": 1, "template": "../tiled/Slime.tx", "x": 56, "y": 40 },
            { "id": 2, "template": "../tiled/Slime.tx", "name": "Boss", "x": 0, "y": 64,
              "properties": [{ "name": "TestHealth.hp", "type": "int", "value": 9 }] },
            { "id": 3, "template": "../tiled/Slime.tx", "name": "Wide", "x": 0, "y": 64, "width": 32, "height": 48 }
            """));
        using var runner = ContentFixtures.Runner(content.Root);
        Assert.True(runner.LoadScene("Level 1"), string.Join("\n", runner.Errors()));

        // A tile object hangs from its bottom-left corner; the game puts it at its centre.
        var slime = GameObject.Find("Slime")!;
        // In pixels the centre is 56 + 8 = 64 across and 40 - 8 = 32 down. The map is 64 high and
        // y turns upwards, so (64 / 16, (64 - 32) / 16) gives (4, 2).
        Assert.Equal(new Vector3(4, 2, 0), slime.transform.position);
        Assert.Equal(5, slime.GetComponent<TestHealth>()!.hp);
        Assert.Equal("from the template", slime.GetComponent<TestMover>()!.label);
        Assert.Equal(Vector2.Zero, slime.GetComponent<TestMover>()!.size); // the picture's size is no size of the object's

        var boss = GameObject.Find("Boss")!;
        Assert.Equal(9, boss.GetComponent<TestHealth>()!.hp);
        // Properties are merged one by one: writing hp on the instance does not drop the label it
        // leaves out.
        Assert.Equal("from the template", boss.GetComponent<TestMover>()!.label);

        // Resized in Tiled: that size is the object's.
        var wide = GameObject.Find("Wide")!;
        // 32 by 48 pixels over tiles of 16 gives 2 by 3.
        Assert.Equal(new Vector2(2, 3), wide.GetComponent<TestMover>()!.size);
        // The centre uses the instance's size, not the template's: 16 across and 64 - 24 = 40
        // down, so y is (64 - 40) / 16 = 1.5.
        Assert.Equal(new Vector3(1, 1.5f, 0), wide.transform.position);
    }

    /// <summary>
    /// The first three rows keep a good template and vary the path; the last three keep the path
    /// and vary what the template holds.
    /// </summary>
    [Theory]
    [InlineData("../tiled/Nope.tx", SlimeTx, "object template '../tiled/Nope.tx' not found")]
    [InlineData("../../outside.tx", SlimeTx, "is outside the content folder")]
    [InlineData("../tiled/Slime.tj", SlimeTx, "only XML object templates (.tx) are read")]
    [InlineData("../tiled/Slime.tx", "<template><object", "tiled/Slime.tx: file: the object template could not be read")]
    [InlineData("../tiled/Slime.tx", "<map/>", "tiled/Slime.tx: file: expected <template> holding one <object>")]
    [InlineData("../tiled/Slime.tx", """<template><object type="Slime"><properties><property name="v" type="class" propertytype="Vector2"/></properties></object></template>""", "class properties are not read from templates")]
    public void A_template_that_cannot_be_used_is_an_error_of_the_map(string path, string template, string message)
    {
        using var content = new TempContent(Files($$"""{ "id": 1, "template": "{{path}}", "x": 0, "y": 0 }""", template));
        using var runner = ContentFixtures.Runner(content.Root);
        Assert.False(runner.LoadScene("Level 1"));
        Assert.Contains(runner.Errors(), e => e.Contains(message, StringComparison.Ordinal));
    }
}
