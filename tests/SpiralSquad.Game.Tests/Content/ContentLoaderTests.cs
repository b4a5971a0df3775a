/*
 * Feeds small JSON documents to the content loader and checks the objects it builds or the errors
 * it reports. Tests of valid content call Require on the result and then inspect templates or
 * freshly built scene objects. Tests of bad content read the error list, where an error carries
 * the file name, a JSON path and a message. Many of them compare the whole list in order, so a
 * change to the wording, the order or the number of errors breaks them. The larger reuse tests
 * share one set of card templates, loaded alone or together with a second document that builds on
 * it.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Content;

namespace SpiralSquad.Game.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>
    /// Wraps name and text pairs as content files and loads them together, so templates in one can
    /// refer to those in another. Nothing is read from disk, and the given name is the one that
    /// error messages begin with.
    /// </summary>
    static ContentLoadResult Load(params (string name, string text)[] files) =>
        ContentLoader.Load(files.Select(static f => new ContentFile(f.name, f.text)));

    [Fact]
    public void A_template_is_built_with_its_transform_components_and_children()
    {
        var result = Load(("shapes.json", """
            { "templates": [ {
                "id": "crate", "tag": "Decor", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "Renderer", "enabled": false,
                                  "fields": { "shape": "Sphere", "size": [0.5, 1, 0.5], "materials": ["#FF0000", [0, 1, 0]], "castShadows": false } } ],
                "children": [ { "name": "Lid", "active": false, "position": [0, 1, 0] } ]
            } ] }
            """));

        var crate = result.Require().Template("crate");
        Assert.Equal(("crate", "Decor", 3), (crate.name, crate.tag, crate.layer));
        Assert.Equal(new Vector3(1, 2, 3), crate.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), crate.transform.localScale);
        // The document gives the rotation as Euler angles in degrees, so the expected value goes
        // through the same conversion before the comparison.
        Assert.Equal(MathX.Euler(new Vector3(0, 90, 0)), crate.transform.localRotation);
        var renderer = crate.GetComponent<Renderer>()!;
        Assert.Equal(PrimitiveShape.Sphere, renderer.shape);
        Assert.False(renderer.enabled);
        Assert.False(renderer.castShadows);
        // The two materials use the two ways to write a colour, a hex string and an array of
        // components from 0 to 1.
        Assert.Equal([Color.Red, Color.Green], renderer.materials);
        var lid = Assert.Single(crate.transform.Children).gameObject;
        Assert.Equal("Lid", lid.name);
        Assert.False(lid.ActiveSelf);
        // A template is a pattern to copy from and belongs to no scene.
        Assert.Null(crate.scene);
    }

    [Fact]
    public void Layers_and_layer_masks_are_written_by_name_or_number()
    {
        var good = Load(("nav.json", """
            { "templates": [ { "id": "floor", "layer": "UI",
                "components": [ { "type": "NavMeshSurface", "fields": { "layerMask": ["Default", "Water", 8] } } ] },
              { "id": "all", "components": [ { "type": "NavMeshSurface", "fields": { "layerMask": 6 } } ] } ] }
            """)).Require();
        Assert.Equal(5, good.Template("floor").layer);
        // Each list entry names a layer and sets the bit with that layer's number. Default is 0,
        // Water is 4 and 8 is given directly, so the mask is 1 + 16 + 256 = 273.
        Assert.Equal(1 | 16 | 256, good.Template<NavMeshSurface>("floor").layerMask.value);
        // A bare number is taken as the finished mask, not as a layer number. Here 6 means bits 1
        // and 2, while layer 6 alone would give 64.
        Assert.Equal(6, good.Template<NavMeshSurface>("all").layerMask.value);

        var bad = Load(("nav.json", """
            { "templates": [ { "id": "floor", "layer": "Lava",
                "components": [ { "type": "NavMeshSurface", "fields": { "layerMask": ["Default", "Lava", 40] } } ] } ] }
            """));
        // One unknown name does not stop the loader: the other bad entries of the same component
        // are still reported. Entry 0 of the mask is valid, so the reported indices are 1 and 2.
        // The value 40 fails because a 32-bit mask has bits 0 to 31 only.
        Assert.Equal(
            [
                "nav.json: $.templates[0].layer: no layer is named \"Lava\"",
                "nav.json: $.templates[0].components[0].fields.layerMask[1]: \"Lava\" is not a layer (a name of the layer table or 0 to 31)",
                "nav.json: $.templates[0].components[0].fields.layerMask[2]: 40 is not a layer (a name of the layer table or 0 to 31)",
            ],
            bad.Errors.Select(static e => e.ToString()));
    }

    [Fact]
    public void A_base_template_is_extended_with_overrides_merged_by_type_and_child_name()
    {
        var result = Load(("bots.json", """
            { "templates": [
                { "id": "bot", "components": [ { "type": "Renderer", "fields": { "shape": "Cube", "castShadows": false } } ],
                  "children": [ { "name": "Head", "position": [0, 1, 0] } ] },
                { "id": "big-bot", "base": "bot", "scale": [3, 3, 3],
                  "components": [ { "type": "Renderer", "fields": { "shape": "Capsule" } } ],
                  "children": [ { "name": "Head", "scale": [2, 2, 2] }, { "name": "Hat" } ] }
            ] }
            """));

        var big = result.Require().Template("big-bot");
        // The derived template takes its name from its own id, not from its base.
        Assert.Equal("big-bot", big.name);
        // Components are matched by type, so the second Renderer entry changes the inherited one
        // instead of adding another. The shape comes from the override, and the shadow setting,
        // which the override does not mention, stays as the base wrote it.
        var renderer = Assert.Single(big.Components.OfType<Renderer>());
        Assert.Equal(PrimitiveShape.Capsule, renderer.shape);
        Assert.False(renderer.castShadows);
        // A child with a known name is merged in its old place, and one with a new name is
        // appended after the inherited children.
        Assert.Equal(["Head", "Hat"], big.transform.Children.Select(static c => c.gameObject.name));
        var head = big.transform.Children[0];
        // The position comes from the base and the scale from the override, which shows that a
        // merged child keeps the members the override leaves out.
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2, 2, 2)), (head.localPosition, head.localScale));
        // Deriving must not write through to the base, or every other user of that base would
        // change with it.
        Assert.Equal(PrimitiveShape.Cube, result.Require().Template<Renderer>("bot").shape);
    }

    /// <summary>
    /// The table of reuse: an abstract frame, a card deriving from it, a big card deriving from the card, and a
    /// shelf holding one card at depth and one big card whose icon is replaced; the scene holds the shelf.
    /// </summary>
    const string Cards = """
        { "templates": [
            { "id": "frame", "abstract": true,
              "components": [ { "type": "CardItem", "fields": { "bgCard": { "ref": "Bg" } } } ],
              "children": [ { "name": "Bg", "components": [ { "type": "Image", "fields": { "sprite": "panel" } } ] } ] },
            { "id": "card", "base": "frame",
              "components": [ { "type": "CardItem", "fields": { "icon": { "ref": "Icon" }, "name": { "ref": "Label" } } } ],
              "children": [ { "name": "Icon", "components": [ { "type": "Image", "fields": { "sprite": "silhouette" } } ] },
                            { "name": "Label", "components": [ { "type": "Text", "fields": { "fontSize": 20 } } ] } ] },
            { "id": "big-card", "base": "card", "scale": [2, 2, 2],
              "children": [ { "name": "Label", "components": [ { "type": "Text", "fields": { "fontSize": 40 } } ] } ] },
            { "id": "shelf", "children": [
                { "name": "Slot", "children": [ { "name": "First", "base": "card", "position": [1, 0, 0] } ] },
                { "name": "Second", "base": "big-card",
                  "components": [ { "type": "CardItem", "fields": { "name": { "ref": "Slot/First/Label" } } } ],
                  "children": [ { "name": "Icon", "replace": true, "components": [ { "type": "Image", "fields": { "preserveAspect": true } } ] },
                                { "name": "Badge" } ] } ] } ],
          "scene": [ { "name": "HUD", "children": [ { "name": "Shelf", "base": "shelf" } ] } ] }
        """;

    [Fact]
    public void Instances_take_their_overrides_and_their_references_resolve_inside_each_instance()
    {
        var library = Load(("cards.json", Cards)).Require();
        // An abstract template can be derived from, but it is left out of the finished library, so
        // it cannot be looked up by id.
        Assert.False(library.Templates.ContainsKey("frame"));
        AssertShelf(library.Template("shelf"));
        var hud = Assert.Single(library.BuildSceneObjects());
        // The same checks run on the shelf as a template and as an instance inside the scene,
        // because references have to be resolved again for each copy.
        AssertShelf(Child(hud, "Shelf"));

        // The templates the instances came from are left as they were.
        var card = library.Template("card");
        Assert.Equal(["Bg", "Icon", "Label"], card.transform.Children.Select(static c => c.gameObject.name));
        // The reference in the template still points to the template's own label. Had an instance
        // been wired in place, this would point into the shelf.
        Assert.Same(Child(card, "Label").GetComponent<Text>(), card.GetComponent<CardItem>()!.name);
        Assert.Equal(20, Child(card, "Label").GetComponent<Text>()!.fontSize);
        // The size of 40 belongs to the big card alone, while the card it derives from keeps 20.
        Assert.Equal(40, Child(library.Template("big-card"), "Label").GetComponent<Text>()!.fontSize);
    }

    /// <summary>
    /// Expects a shelf built from the shared card templates, either the template itself or an
    /// instance of it. Assert.Same is used for the references because two labels with equal values
    /// would hide a link into the wrong copy.
    /// </summary>
    static void AssertShelf(GameObject shelf)
    {
        // An instance at depth: its references point into itself, not into the template or a sibling.
        var first = Child(shelf, "Slot/First");
        var firstItem = first.GetComponent<CardItem>()!;
        Assert.Equal(new Vector3(1, 0, 0), first.transform.localPosition);
        Assert.Same(Child(first, "Bg").GetComponent<Image>(), firstItem.bgCard);
        Assert.Same(Child(first, "Icon").GetComponent<Image>(), firstItem.icon);
        Assert.Same(Child(first, "Label").GetComponent<Text>(), firstItem.name);

        // Through two bases: the scale of the big card, its label size, the frame's background; the icon
        // replaced (nothing of the card's icon is left), a badge added, and the label field overridden from the shelf.
        var second = Child(shelf, "Second");
        var secondItem = second.GetComponent<CardItem>()!;
        Assert.Equal(new Vector3(2, 2, 2), second.transform.localScale);
        Assert.Equal(["Bg", "Icon", "Label", "Badge"], second.transform.Children.Select(static c => c.gameObject.name));
        Assert.Equal(40, Child(second, "Label").GetComponent<Text>()!.fontSize);
        Assert.Same(Child(second, "Bg").GetComponent<Image>(), secondItem.bgCard);
        var icon = Child(second, "Icon").GetComponent<Image>()!;
        // The icon reference was written in the base card and is found by child name, so it leads
        // to the replacement and not to the child that was removed.
        Assert.Same(icon, secondItem.icon);
        Assert.Equal(("", true), (icon.sprite, icon.preserveAspect));
        // The override is written in the shelf, so its path Slot/First/Label starts at the shelf's
        // root and not at the second card. Both cards therefore share the label of the first one.
        Assert.Same(firstItem.name, secondItem.name);
    }

    /// <summary>
    /// Walks a path of child names separated by slashes, starting below the given object. Single
    /// throws when a name is missing or occurs twice among the children, so a wrong structure fails
    /// here and not in a later assertion.
    /// </summary>
    static GameObject Child(GameObject from, string path)
    {
        var at = from.transform;
        foreach (var name in path.Split('/')) at = at.Children.Single(c => c.gameObject.name == name);
        return at.gameObject;
    }

    [Fact]
    public void A_bad_override_is_named_with_the_chain_of_instances_and_bases_that_led_to_it()
    {
        // The second document derives from templates in the first, so an error can arise several
        // bases away from the place where the mistake was written. The file and path still point
        // to the written override, and the text in brackets adds the route.
        var result = Load(("cards.json", Cards), ("wall.json", """
            { "templates": [ { "id": "wall", "children": [
                { "name": "Poster", "base": "big-card",
                  "components": [ { "type": "CardItem", "fields": { "icon": { "ref": "Missing" } } } ],
                  "children": [ { "name": "Label", "components": [ { "type": "Text", "fields": { "fontSize": "huge" } } ] },
                                { "name": "Frame", "replace": true } ] },
                { "name": "Left", "base": "sign" }, { "name": "Right", "base": "sign" } ] },
              { "id": "store", "children": [ { "name": "Shelf", "base": "shelf", "children": [ { "name": "Second", "base": "nothing" } ] } ] },
              { "id": "sign", "abstract": true, "components": [ { "type": "Text", "fields": { "text": 5 } } ] },
              { "id": "stand", "components": [ { "type": "GameCamera", "fields": { "target": { "template": "sign" } } } ] } ] }
            """));

        // The route starts at the outer template, goes through the instance with its place in the
        // document, and ends at the last base. Two of the expected errors share it.
        const string poster = "(via \"wall\" → instance of \"big-card\" at wall.json $.templates[0].children[0] → base \"card\" → base \"frame\")";
        // The order is part of the check. Faults in the structure, a missing child to replace and
        // an unknown base, come before faults in component fields, even when the field belongs to
        // an earlier template. The sign is instanced twice, so its single fault is listed once,
        // with the second instance counted at the end.
        Assert.Equal(
            [
                "wall.json: $.templates[0].children[0].children[1].replace: there is no base child named \"Frame\" to replace (via \"wall\" → instance of \"big-card\" at wall.json $.templates[0].children[0])",
                "wall.json: $.templates[1].children[0].children[0].base: no template has the id \"nothing\"",
                // Written in the wall, so found from the wall's root.
                $"wall.json: $.templates[0].children[0].components[0].fields.icon: \"wall\" has no child named \"Missing\" {poster}",
                $"wall.json: $.templates[0].children[0].children[0].components[0].fields.fontSize: expected a whole number, found \"huge\" {poster}",
                // A fault inside a template is told once, with the count of the other places it shows.
                "wall.json: $.templates[2].components[0].fields.text: expected a string, found a number (via \"wall\" → instance of \"sign\" at wall.json $.templates[0].children[1]; also through 1 more)",
                "wall.json: $.templates[3].components[0].fields.target: template \"sign\" is abstract: it is only for deriving from and instancing, so nothing can point at it",
            ],
            result.Errors.Select(static e => e.ToString()));
    }

    [Fact]
    public void Every_fault_is_reported_with_its_file_path_and_what_is_wrong()
    {
        // The three documents are loaded in one call to show that a fault in one does not hide
        // those in the others. The third is cut off in the middle and yields a single error for
        // the whole document. The id "one" is valid by itself in the second document and clashes
        // only with the first.
        var result = Load(
            ("a.json", """
                { "templates": [
                    { "id": "one", "position": [1, 2], "wobble": 1,
                      "components": [ { "type": "NoSuchThing" },
                                      { "type": "Renderer", "fields": { "shape": "Blob", "colour": "#fff", "size": "big", "materials": ["#12"] } } ] },
                    { "id": "two", "base": "missing" },
                    { "id": "loop", "base": "loop" }
                ] }
                """),
            ("b.json", """{ "templates": [ { "id": "one" } ], "extras": [] }"""),
            ("c.json", """{ "templates": [ { "id": "x" """));

        Assert.False(result.Ok);
        var errors = result.Errors.Select(static e => e.ToString()).ToList();
        string[] expected =
        [
            "a.json: $.templates[0].position: expected [x, y, z]",
            "a.json: $.templates[0].wobble: unknown member \"wobble\"",
            "a.json: $.templates[0].components[0].type: no component type is named \"NoSuchThing\"",
            "a.json: $.templates[0].components[1].fields.shape: expected one of Cube, Sphere",
            "a.json: $.templates[0].components[1].fields.colour: Renderer has no field \"colour\"",
            "a.json: $.templates[0].components[1].fields.size: expected [x, y, z]",
            "a.json: $.templates[0].components[1].fields.materials[0]: expected a colour",
            "a.json: $.templates[1].base: no template has the id \"missing\"",
            "a.json: $.templates[2]: template \"loop\" is its own base",
            "b.json: $.templates[0].id: template id \"one\" is already used in a.json",
            "b.json: $.extras: unknown member \"extras\"",
            "c.json: $: not valid JSON at line 1",
        ];
        // Each line is only the beginning of a message, so details that follow it, such as a list
        // of allowed names, can change without breaking the test.
        foreach (var line in expected) Assert.Contains(errors, e => e.StartsWith(line, StringComparison.Ordinal));
        // The equal count closes the gap left by the search above, which would accept additional
        // errors.
        Assert.Equal(expected.Length, errors.Count);
        // A single fault is enough to withhold the library, so callers get either complete content
        // or none.
        Assert.Null(result.Library);
    }

    [Fact]
    public void A_component_that_checks_its_own_values_is_reported_at_the_place_it_was_written()
    {
        var result = Load(("hud.json", """
            { "scene": [ { "name": "HUD", "children": [
                { "name": "Cards", "components": [ { "type": "CardSetting", "fields": { "_cardBotsSaves": [ { "index": 0 } ] } } ] } ] } ] }
            """));

        // The check looks at the component as a whole after its fields are filled in, so the path
        // ends at the component and names no field.
        var error = Assert.Single(result.Errors);
        Assert.Equal(("hud.json", "$.scene[0].children[0].components[0]"), (error.File, error.Path));
        Assert.StartsWith("the card arrays must have one entry per rank", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_engine_component_that_checks_itself_is_asked_too()
    {
        var result = Load(("hud.json", """
            { "scene": [ { "name": "Hub", "components": [ { "type": "GameUI" } ] },
                         { "name": "Buy", "components": [ { "type": "Button", "fields": { "onClick": { "bindings": [
                           { "target": { "ref": "Hub" }, "method": "BuyBots" } ] } } } ] } ] }
            """));

        var error = Assert.Single(result.Errors);
        // The fault is reported at the button that holds the binding, not at the hub it points to.
        // The reference to Hub resolves across scene roots, which leaves the method name as the
        // only thing wrong.
        Assert.Equal(("hud.json", "$.scene[1].components[0]"), (error.File, error.Path));
        Assert.Contains("BuyBots", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_hub_and_the_store_refuse_bots_out_of_rank_order_and_levels_without_a_board()
    {
        var result = Load(("scene.json", """
            { "templates": [
                { "id": "bot-a", "components": [ { "type": "PlayerBot", "fields": { "rank": 1, "PlayerType": "One" } } ] },
                { "id": "wave", "components": [ { "type": "EnemySpawner" } ] },
                { "id": "empty-level", "children": [ { "name": "Waves", "components": [ { "type": "WavesEnemies", "fields": { "countWaves": [ { "template": "wave" } ] } } ] } ] } ],
              "scene": [
                { "name": "GameManager", "components": [ { "type": "GameManager", "fields": { "PlayerBotsPrefab": [ { "template": "bot-a" }, null ] } } ] },
                { "name": "GameData", "components": [ { "type": "GameData", "fields": { "levelsPrefab": [ { "template": "empty-level" } ] } } ] } ] }
            """));

        // A rank is used as an index into the bot list, so entry 0 must hold rank 0, and the bot
        // of rank 1 is refused there. The empty second entry is reported as well, so the check
        // goes on after its first finding. The level does list a wave, which leaves the missing
        // board as its only fault.
        Assert.Equal(
            [
                "scene.json: $.scene[0].components[0]: PlayerBotsPrefab[0] (bot-a) is of rank 1; entry r must be the bot of rank r",
                "scene.json: $.scene[0].components[0]: PlayerBotsPrefab[1] is empty",
                "scene.json: $.scene[1].components[0]: levelsPrefab[0] (empty-level) has no BoardSetting",
            ],
            result.Errors.Select(static e => e.ToString()));
    }

    [Fact]
    public void A_level_without_waves_and_a_spawn_entry_without_an_enemy_are_refused()
    {
        var result = Load(("waves.json", """
            { "templates": [
                { "id": "enemy", "components": [ { "type": "EnemyBot" } ] },
                { "id": "wave", "components": [ { "type": "EnemySpawner", "fields": { "typeEnemies": [
                  { "typeBotPrefab": { "template": "enemy" }, "countSpawn": 2, "spawnBotsInOneIteration": 1 },
                  { "countSpawn": 3, "spawnBotsInOneIteration": 1 } ] } } ] },
                { "id": "no-waves", "children": [ { "name": "Waves", "components": [ { "type": "WavesEnemies" } ] } ] } ] }
            """));

        // The first spawn entry is complete, so only index 1 is named. The level's fault is found
        // on a child, and the path leads to that child's component, not to the root of the
        // template.
        Assert.Equal(
            [
                "waves.json: $.templates[1].components[0]: typeEnemies[1] has no enemy template (typeBotPrefab)",
                "waves.json: $.templates[2].children[0].components[0]: countWaves lists no waves, so the level could never be won",
            ],
            result.Errors.Select(static e => e.ToString()));
    }

    [Fact]
    public void A_catalogue_entry_without_its_skill_template_or_its_name_is_refused()
    {
        var result = Load(("skills.json", """
            { "templates": [ { "id": "skill", "components": [ { "type": "UpdateValueSetting", "fields": { "tSkill": "Damage" } } ] } ],
              "scene": [ { "name": "SkillsManager", "components": [ { "type": "SkillsManager", "fields": { "typeSkill": [
                { "name": "Lost", "icon": "star" }, { "typeSkill": { "template": "skill" }, "icon": "star" } ] } } ] } ] }
            """));

        // An entry is labelled in the message by its own name if it has one. The second entry has
        // none, so the label Damage comes from the skill template it points to.
        Assert.Equal(
            [
                "skills.json: $.scene[0].components[0]: typeSkill[0] (Lost) names no skill template",
                "skills.json: $.scene[0].components[0]: typeSkill[1] (Damage) has no name to show on its offer",
            ],
            result.Errors.Select(static e => e.ToString()));
    }

    [Fact]
    public void Typed_level_entries_are_checked_against_the_diamond()
    {
        // The second level packs several kinds of bot fault into one list. The corner 0, 0 is two
        // steps from the centre 1, 1 of a board of size 3, where only one step is allowed. The
        // fourth bot repeats the cell of the third, and the last one lacks two members.
        var result = Load(("levels.json", """
            { "levels": [
                { "id": "bad", "coinBonus": -1,
                  "board": { "size": 4, "cell": "cell", "bots": [] } },
                { "id": "worse",
                  "board": { "size": 3, "cell": "cell",
                             "bots": [ { "rank": 0, "x": 0, "z": 0 }, { "rank": 14, "x": 1, "z": 1 }, { "rank": 0, "x": 1, "z": 0 }, { "rank": 1, "x": 1, "z": 0 }, { "x": 2 } ] } },
                { "id": "no-board" }
            ] }
            """));

        var errors = result.Errors.Select(static e => e.ToString()).ToList();
        // The last bot gives two errors, one for each missing member. The duplicate cell is
        // reported at the later bot and refers back to the earlier one, so both places can be
        // found.
        string[] expected =
        [
            "levels.json: $.levels[0].coinBonus: the coin bonus cannot be negative (-1)",
            "levels.json: $.levels[0].board.size: a board is 3, 5 or 7 cells across, not 4",
            "levels.json: $.levels[1].board.bots[0]: x 0, z 0 is not a cell of the 3 x 3 diamond",
            "levels.json: $.levels[1].board.bots[1].rank: a rank is 0 to 13, not 14",
            "levels.json: $.levels[1].board.bots[3]: x 1, z 0 already holds the bot at $.levels[1].board.bots[2]",
            "levels.json: $.levels[1].board.bots[4]: a bot placement needs \"rank\"",
            "levels.json: $.levels[1].board.bots[4]: a bot placement needs \"z\"",
            "levels.json: $.levels[2]: a level needs a \"board\"",
        ];
        foreach (var line in expected) Assert.Contains(errors, e => e.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(expected.Length, errors.Count);
    }

    [Fact]
    public void The_diamond_holds_5_13_and_25_cells()
    {
        // A size of 2n + 1 gives 2n² + 2n + 1 cells. For size 5, n is 2 and the rows hold 1, 3, 5,
        // 3 and 1 cells, 13 in all.
        foreach (var (size, cells) in new[] { (3, 5), (5, 13), (7, 25) })
        {
            var count = 0;
            // The loops visit the full square, including its corners, so a cell wrongly accepted
            // outside the diamond raises the count just as a missing one lowers it.
            for (var z = 0; z < size; z++)
                for (var x = 0; x < size; x++)
                    if (LevelFormat.IsCell(size, x, z)) count++;
            Assert.Equal(cells, count);
        }
    }
}
