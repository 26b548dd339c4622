// The names rules match (TemplateNames) are read all over the rules; one using here keeps each
// rule's change to the line that matches.
global using Ragbox.Game.Content;
