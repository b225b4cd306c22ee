/*
 * Carries the camera, canvas, buttons and labels from EditorScene.Build to the EditorController.
 * Build creates it with Camera and Canvas, fills the other properties as it makes each control,
 * and hands it over last. Until its assignment a property is null despite its non-nullable type,
 * so a new one must be set in Build before the controller is added.
 */
using Siegeline.Engine;

namespace Siegeline.Content.Editor;

/// <summary>What the editor scene made, for its controller and for tests to press.</summary>
public sealed class EditorParts
{
    public Camera Camera { get; init; } = null!;
    public SceneObject Canvas { get; init; } = null!;
    public Button MenuButton { get; set; } = null!;
    public Button NewButton { get; set; } = null!;
    public Button SaveButton { get; set; } = null!;
    public Button TestButton { get; set; } = null!;
    public Button UndoButton { get; set; } = null!;
    public Button RedoButton { get; set; } = null!;
    public Button SnapButton { get; set; } = null!;
    public Button TextsButton { get; set; } = null!;
    public Button ColourButton { get; set; } = null!;
    /// <summary>
    /// Built inactive, so it is hidden until something activates it.
    /// </summary>
    public SceneObject TextsPanel { get; set; } = null!;
    public Label TextsList { get; set; } = null!;
    public Button TextField { get; set; } = null!;
    public Label Title { get; set; } = null!;
    /// <summary>
    /// Filled from EditorScene.Tools, with one button for each entry there.
    /// </summary>
    public Dictionary<EditorTool, Button> ToolButtons { get; set; } = null!;
    public Button PropKindButton { get; set; } = null!;
    public Button NewRouteButton { get; set; } = null!;
    public Button NameField { get; set; } = null!;
    /// <summary>
    /// This and the value labels below start empty; Build writes no values into them.
    /// </summary>
    public Label Countdown { get; set; } = null!;
    public Label Gold { get; set; } = null!;
    public Label Lives { get; set; } = null!;
    public Label Theme { get; set; } = null!;
    public Label Width { get; set; } = null!;
    public Label Depth { get; set; } = null!;
    public Label Spawner { get; set; } = null!;
    public Label Enemy { get; set; } = null!;
    public Label Mode { get; set; } = null!;
    public Label Count { get; set; } = null!;
    public Label FirstWave { get; set; } = null!;
    public Label Every { get; set; } = null!;
    public Label SpawnerRoute { get; set; } = null!;
    public Label ProblemsTitle { get; set; } = null!;
    public Label Problems { get; set; } = null!;
    public Label Notice { get; set; } = null!;
}
