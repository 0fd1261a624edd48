/*
 * Hands the command-line arguments to GameMain.Run and returns its result as the exit code.
 */
using QuietDeck.App;

return GameMain.Run(args);
