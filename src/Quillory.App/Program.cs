using Quillory.App;
using Quillory.App.Gallery;

if (GalleryApp.IsRequested(args))
    return GalleryApp.Run(args);
return AppCommandLine.Create(AppRunner.Run).Parse(args).Invoke();
