/*
 * Passes the command line to GameApp.Run and exits with its result.
 */
using Streetline.App;

return GameApp.Run(args);
